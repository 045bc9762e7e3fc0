using Platform.Graphics;

namespace Platform.EngineUI;

/// <summary>Glyph widths and line heights of a font at a pixel size; the window installs one backed by real font metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text (no line breaks) in pixels at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(Font? font, int fontSize, string line);

    /// <summary>Distance between two baselines in pixels.</summary>
    float LineHeight(Font? font, int fontSize);
}
