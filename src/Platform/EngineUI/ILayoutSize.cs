namespace Platform.EngineUI;

/// <summary>A component that knows how large its element would like to be on an axis (0 width, 1 height).</summary>
internal interface ILayoutSize
{
    float PreferredSize(int axis);
}
