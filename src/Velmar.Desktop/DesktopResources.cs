using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Desktop;

/// <summary>
/// The executable's own resources: the files of its "Resources" folder (scenes, the start-up panel) and
/// what it makes at start: the logo, and the two UI fonts taken from the CJK font the machine has.
/// </summary>
public static class DesktopResources
{
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string ReadText(string path) => File.ReadAllText(Path.Combine(Folder, path));

    public static byte[] ReadBytes(string path) => File.ReadAllBytes(Path.Combine(Folder, path));

    /// <summary>Makes the built-in resources answer; after every player reset, which forgets them.</summary>
    public static void Register()
    {
        BuiltInResources.Folder = Folder;
        BuiltInResources.Register("UI/Logo", Logo);
        var fontFile = Font.FindSystemFontPath();
        if (fontFile == null)
        {
            EngineLog.Warning("No CJK font was found on this machine; the UI uses the default font.");
            return;
        }
        foreach (var name in new[] { "UI/SourceHanSansCN-Medium", "UI/SourceHanSerifCN-Heavy" })
            BuiltInResources.Register(name, () => Font.FromBytes(File.ReadAllBytes(fontFile), name));
    }

    /// <summary>The splash logo: a gold diamond with a smaller one inside, in a ring, on clear ground.</summary>
    private static Texture2D Logo()
    {
        const int size = 256;
        var t = new Texture2D(size, size, "Logo");
        var gold = new Color(0.96f, 0.82f, 0.45f);
        var clear = new Color(0f, 0f, 0f, 0f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x - size / 2f + 0.5f, dy = y - size / 2f + 0.5f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var d = MathF.Abs(dx) + MathF.Abs(dy);
                var ring = r is > 104f and < 118f;
                var outer = d is > 70f and < 86f;
                var inner = d < 40f;
                t.SetPixel(x, y, ring || outer || inner ? gold : clear);
            }
        t.Apply();
        return t;
    }
}
