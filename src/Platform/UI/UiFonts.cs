using System.Diagnostics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.UI;

/// <summary>
/// The fonts the UI knows by name. A text without a font name uses <see cref="DefaultFontName"/>; a name
/// nobody registered uses the system font: the file of the setting <see cref="FontFileEnvironmentVariable"/>
/// (or <see cref="SystemFontFile"/>), else a CJK-capable font found through fontconfig, else a known path,
/// else fixed advances (the window then draws with its built-in font).
/// </summary>
public static class UiFonts
{
    public const string FontFileEnvironmentVariable = "VELMAR_UI_FONT";

    private static readonly Dictionary<string, UiFont> Fonts = new(StringComparer.Ordinal);
    private static UiFont? _system;

    public static string DefaultFontName { get; set; } = "";

    /// <summary>A font file to use as the system font; set before the first text is laid out.</summary>
    public static string? SystemFontFile { get; set; }

    /// <summary>Registers a dynamic font under a name and, optionally, an alias.</summary>
    public static void Register(UiFont font, string? alias = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        Fonts[font.Name] = font;
        if (!string.IsNullOrEmpty(alias)) Fonts[alias] = font;
    }

    /// <summary>Registers an engine font under a name and an alias.</summary>
    public static UiFont Register(Font font, string name, string? alias = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        var f = font.IsDefault ? System : UiFont.FromEngineFont(name, font);
        Fonts[name] = f;
        if (!string.IsNullOrEmpty(alias)) Fonts[alias] = f;
        return f;
    }

    public static bool Unregister(string name) => Fonts.Remove(name);

    public static bool IsRegistered(string name) => Fonts.ContainsKey(name);

    /// <summary>Whether <paramref name="font"/> is the one registered under <paramref name="name"/>.</summary>
    public static bool IsRegisteredAs(string name, UiFont font) => Fonts.TryGetValue(name, out var f) && ReferenceEquals(f, font);

    /// <summary>The font for a name: registered, else the default name's, else the system font.</summary>
    public static UiFont Get(string? name)
    {
        if (!string.IsNullOrEmpty(name) && Fonts.TryGetValue(name, out var f)) return f;
        if (!string.IsNullOrEmpty(DefaultFontName) && Fonts.TryGetValue(DefaultFontName, out f)) return f;
        return System;
    }

    /// <summary>The system font, looked up once.</summary>
    public static UiFont System => _system ??= LoadSystem();

    /// <summary>
    /// The file the system font is read from: the setting, else a CJK-capable font found through
    /// fontconfig, else a known path; null when there is none. Content builders copy it as the game's fonts.
    /// </summary>
    public static string? FindSystemFontFile()
    {
        var path = SystemFontFile;
        if (string.IsNullOrEmpty(path)) path = Environment.GetEnvironmentVariable(FontFileEnvironmentVariable);
        if (!string.IsNullOrEmpty(path) && !File.Exists(path))
        {
            EngineLog.Warning($"The UI font \"{path}\" does not exist; looking for a system font instead.");
            path = null;
        }
        return string.IsNullOrEmpty(path) ? FontConfigMatch() ?? Font.FindSystemFontPath() : path;
    }

    private static UiFont LoadSystem()
    {
        var path = FindSystemFontFile();
        if (path != null)
        {
            try
            {
                var font = UiFont.FromBytes("system", File.ReadAllBytes(path));
                if (font.HasMetrics) return font;
                EngineLog.Warning($"The font \"{path}\" could not be read; UI text uses fixed advances.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"The font \"{path}\" could not be read ({ex.Message}); UI text uses fixed advances.");
            }
        }
        else
        {
            EngineLog.Warning("No CJK font found on this system; UI text uses fixed advances and the built-in font.");
        }
        return UiFont.FixedAdvance("system");
    }

    /// <summary>The file fontconfig picks for Simplified Chinese, or null without fontconfig or a match.</summary>
    private static string? FontConfigMatch()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(":lang=zh-cn");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            // fontconfig answers something even without a CJK font; only a font that covers Chinese will do.
            if (p.ExitCode != 0 || !File.Exists(output)) return null;
            var font = UiFont.FromBytes("probe", File.ReadAllBytes(output));
            return font.HasMetrics && font.HasGlyph('中') ? output : null;
        }
        catch (Exception ex) when (ex is global::System.ComponentModel.Win32Exception or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static void Reset()
    {
        Fonts.Clear();
        DefaultFontName = "";
        // The system font file does not change while the process runs.
    }
}
