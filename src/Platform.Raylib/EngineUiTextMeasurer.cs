using Platform.EngineUI;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Measures text with the glyphs the window draws, so layout matches the picture; without a window it measures as headless.</summary>
internal sealed class EngineUiTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(Platform.Graphics.Font? font, int fontSize, string line)
    {
        var renderer = Renderer.Current;
        if (renderer == null || line.Length == 0) return FixedAdvanceMeasurer.Instance.MeasureWidth(font, fontSize, line);
        var size = Math.Clamp(fontSize, 4, 512);
        var f = renderer.FontFor(font, size, line);
        var w = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var gi = RL.GetGlyphIndex(f, rune.Value);
            unsafe
            {
                var advance = f.Glyphs[gi].AdvanceX;
                w += advance != 0 ? advance : f.Recs[gi].Width;
            }
        }
        // The built-in fallback font has its own base size.
        return w * fontSize / Math.Max(1, f.BaseSize);
    }

    public float LineHeight(Platform.Graphics.Font? font, int fontSize) => fontSize;
}
