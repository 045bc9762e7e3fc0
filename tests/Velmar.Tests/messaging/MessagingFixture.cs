/*
 * Surrounds a test with setup and cleanup: xUnit creates a new instance for a case, so the
 * constructor and Dispose run around it. The buses are static and would otherwise carry listeners
 * over, so they are reset at both ends.
 */
using Platform.Engine;

namespace Velmar.Tests.messaging;

/// <summary>A fresh player and empty buses for every case.</summary>
public abstract class MessagingFixture : IDisposable
{
    protected readonly HeadlessPlayer Player;

    protected MessagingFixture()
    {
        Player = HeadlessPlayer.Start(0.1f);
        ResetBuses();
    }

    public void Dispose()
    {
        ResetBuses();
        Player.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Static state used by a new test has to be reset here too.
    /// </summary>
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
