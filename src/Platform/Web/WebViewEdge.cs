namespace Platform.Web;

/// <summary>The side a web view slides in from or out to while it shows or hides; None keeps it in place.</summary>
public enum WebViewEdge
{
    None,
    Top,
    Left,
    Bottom,
    Right,
}
