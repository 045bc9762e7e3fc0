/*
 * Holds the shape, colours and outline width as plain state, which the Draw methods set in one
 * call along with the size. UiHitTest checks the width-by-height box whatever the shape, so the
 * corners around an ellipse take touches too.
 */
using Platform.Engine;

namespace Platform.UI;

public enum UiGraphShape
{
    Empty,
    Rect,
    Ellipse,
}

/// <summary>A filled shape with an optional outline; an empty graph is an invisible hit area.</summary>
public class UiGraph : UiObject
{
    public UiGraphShape Shape { get; set; } = UiGraphShape.Empty;
    public Color FillColor { get; set; } = Color.White;
    public Color LineColor { get; set; } = Color.Black;
    public float LineSize { get; set; }

    public void DrawRect(float width, float height, float lineSize, Color lineColor, Color fillColor)
    {
        SetSize(width, height);
        Shape = UiGraphShape.Rect;
        LineSize = lineSize;
        LineColor = lineColor;
        FillColor = fillColor;
    }

    public void DrawEllipse(float width, float height, Color fillColor)
    {
        SetSize(width, height);
        Shape = UiGraphShape.Ellipse;
        // Drops any outline left by an earlier DrawRect; LineColor keeps its old value.
        LineSize = 0f;
        FillColor = fillColor;
    }
}
