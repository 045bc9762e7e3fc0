using System.Text;
using Platform.Engine;
using Platform.EngineUI;

namespace Platform.Graphics;

/// <summary>
/// A TrueType or OpenType font (a collection file counts; its Simplified Chinese face is used). A font
/// without bytes is the default: the first CJK-capable font found on the system.
/// </summary>
public sealed class Font : Asset
{
    private static readonly string[] SystemCandidates =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
    };

    private static Font? _default;

    private Font(byte[]? data, string? name) : base(name)
    {
        Data = data;
    }

    /// <summary>The font file's bytes; null for the default font.</summary>
    public byte[]? Data { get; }

    public bool IsDefault => Data == null;

    public static Font FromBytes(byte[] data, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new Font(data, name);
    }

    public static Font Default => _default.IsAlive() ? _default : _default = new Font(null, "Default");

    /// <summary>How far one character moves the pen at a pixel size, as the installed text measurer has it.</summary>
    public float GetCharacterAdvance(Rune character, int size) => TextMetrics.Width(this, size, character.ToString());

    /// <summary>Path of the first CJK-capable font file on this system, or null (then the renderer's built-in font is used).</summary>
    public static string? FindSystemFontPath() => SystemCandidates.FirstOrDefault(File.Exists);
}
