using System.Text;
using Platform.Engine;
using Platform.UI;

namespace Velmar.Tests.messaging;

/// <summary>A fresh player, empty buses and the common UI package (whose blocker the queue raises) for every case.</summary>
public abstract class MessagingFixture : IDisposable
{
    private const string CommonPackage = """
    { "id": "cmn", "name": "aaaCommon", "items": [
        { "id": "pb", "type": "component", "name": "ProtectBg", "width": 1080, "height": 2160, "opaque": true } ] }
    """;

    protected readonly HeadlessPlayer Player;

    protected MessagingFixture()
    {
        Player = HeadlessPlayer.Start(0.1f);
        ResetBuses();
        UiPackage.AddPackage(Encoding.UTF8.GetBytes(CommonPackage), "aaaCommon", null);
    }

    public void Dispose()
    {
        ResetBuses();
        Player.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void ResetBuses()
    {
        NotiCenter.Reset();
        QueueEventCenter.Reset();
        EventCenter.Reset();
        MethodCenter.Reset();
        MsgDispatcher.Reset();
        UIManager.ResetProtectBg2();
        GameManager.isGuideMode = false;
    }
}

/// <summary>A script view whose validity the test sets.</summary>
public sealed class FakeView : UIBaseBase
{
    public bool Valid;
    public readonly List<string> Calls = [];

    public override bool IsValid() => Valid;

    public void OnEvent(Platform.Json.JsonData? data) => Calls.Add(data?.ToString() ?? "null");
}
