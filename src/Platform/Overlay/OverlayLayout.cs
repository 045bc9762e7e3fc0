/*
 * Turns control calls into rectangles by keeping a stack of groups, each with a cursor that moves
 * past what it has placed. A control call measures its content, reserves a rectangle in the top
 * group and hands it to Overlay, which draws it and answers input. Begin calls push a group and
 * End calls pop it, so they must nest. Overlay restarts the stack before the first callback and
 * after each one, while measured scroll content lasts between passes, keyed by control id.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Overlay;

/// <summary>
/// Places overlay controls one after another so callers give no rectangles: vertical groups stack
/// controls downwards and give each the group's width; horizontal groups put them side by side at
/// their natural width. The pass starts in a vertical group covering the screen. Sizes are known in one
/// pass; a scroll view's content size is the one measured in the previous pass.
/// </summary>
public static class OverlayLayout
{
    private sealed class Group
    {
        /// <summary>
        /// Relative to the offset Overlay holds while the group is open, not to the screen.
        /// </summary>
        public Vector2 Origin;
        public bool Horizontal;
        public float Width;
        /// <summary>
        /// Infinite means unbounded: the group then closes with the height its contents took, and a
        /// scroll view inside it has no remaining height to fill.
        /// </summary>
        public float Height = float.PositiveInfinity;
        /// <summary>
        /// Distance used along the group's direction from Origin, gaps included.
        /// </summary>
        public float Cursor;
        /// <summary>
        /// Largest size placed across that direction; a horizontal group closes with it as its
        /// height.
        /// </summary>
        public float Extent;
        /// <summary>
        /// Decides whether a gap precedes the next control. Space moves Cursor without counting, so
        /// leading space brings no gap of its own.
        /// </summary>
        public int Count;
        public GroupKind Kind;
        public int ScrollId;
    }

    /// <summary>
    /// Lets an end call check what it closes. Horizontal and vertical groups are both Plain, so
    /// their two end calls are interchangeable.
    /// </summary>
    private enum GroupKind { Plain, Area, Scroll }

    private static readonly Stack<Group> Groups = new();
    /// <summary>
    /// Content size by the control id of the scroll view. Ids follow call order, so a view finds
    /// its own entry only if the same number of controls came before it in the last pass.
    /// </summary>
    private static readonly Dictionary<int, Vector2> ScrollContent = new();

    /// <summary>
    /// Drops groups a callback left open, so the next callback starts again at the top left.
    /// </summary>
    internal static void BeginPass()
    {
        Groups.Clear();
        Groups.Push(new Group { Width = Screen.Width, Height = Screen.Height });
    }

    private static Group Top
    {
        get
        {
            // The stack is empty after Reset; rebuilding the screen group here lets Peek succeed.
            if (Groups.Count == 0) BeginPass();
            return Groups.Peek();
        }
    }

    private static float Spacing => Overlay.Skin.Spacing;

    /// <summary>
    /// Null means the option was not given. When a kind is repeated the last one wins, and negative
    /// sizes become 0.
    /// </summary>
    private static (float? Width, float? Height, bool? Expand) Read(OverlayOption[] options)
    {
        float? w = null, h = null;
        bool? expand = null;
        foreach (var o in options)
        {
            switch (o.Kind)
            {
                case OverlayOption.Kinds.Width: w = Math.Max(0f, o.Value); break;
                case OverlayOption.Kinds.Height: h = Math.Max(0f, o.Value); break;
                case OverlayOption.Kinds.ExpandWidth: expand = o.Value != 0f; break;
            }
        }
        return (w, h, expand);
    }

    /// <summary>
    /// Only computes the place; Advance must follow with the same gap rule. With spacing 4 and one
    /// control of height 20, the next starts at 24, and advancing by 30 leaves the cursor at 54.
    /// </summary>
    private static Vector2 NextPosition(Group g)
    {
        var gap = g.Count > 0 ? Spacing : 0f;
        return g.Horizontal ? g.Origin + new Vector2(g.Cursor + gap, 0f) : g.Origin + new Vector2(0f, g.Cursor + gap);
    }

    /// <summary>Width a control gets in the current group before its natural width is known.</summary>
    private static float Available(Group g) =>
        g.Horizontal ? Math.Max(0f, g.Width - g.Cursor - (g.Count > 0 ? Spacing : 0f)) : g.Width;

    private static void Advance(Group g, Vector2 size)
    {
        var gap = g.Count > 0 ? Spacing : 0f;
        if (g.Horizontal)
        {
            g.Cursor += gap + size.X;
            g.Extent = Math.Max(g.Extent, size.Y);
        }
        else
        {
            g.Cursor += gap + size.Y;
            g.Extent = Math.Max(g.Extent, size.X);
        }
        g.Count++;
    }

    /// <summary>
    /// Reserves a rectangle for a control whose natural size is <paramref name="natural"/>; in a vertical
    /// group it takes the group's width unless asked not to expand.
    /// </summary>
    public static Rect GetRect(Vector2 natural, params OverlayOption[] options) => Reserve(natural, null, options);

    /// <summary>
    /// An explicit width wins, then the expand option, then the group's direction. Height comes
    /// last because wrapped text depends on the final width: a 500-pixel line in a 200-pixel
    /// vertical group gets width 200 and the height of its wrapped lines.
    /// </summary>
    private static Rect Reserve(Vector2 natural, Func<float, float>? heightAt, OverlayOption[] options)
    {
        var g = Top;
        var (w, h, expand) = Read(options);
        var width = w ?? ((expand ?? !g.Horizontal) ? Available(g) : natural.X);
        var height = h ?? (heightAt != null ? heightAt(width) : natural.Y);
        var pos = NextPosition(g);
        var rect = new Rect(pos, new Vector2(width, height));
        Advance(g, rect.Size);
        return rect;
    }

    /// <summary>Empty space of <paramref name="pixels"/> along the group.</summary>
    public static void Space(float pixels) => Top.Cursor += pixels;

    public static void Label(string? text, params OverlayOption[] options) =>
        Label(text, null, options);

    public static void Label(string? text, OverlayStyle? style, params OverlayOption[] options)
    {
        style ??= Overlay.Skin.Label;
        var s = style;
        var rect = Reserve(Overlay.CalcSize(text, s), width => Overlay.CalcHeight(text, width, s), options);
        Overlay.Label(rect, text, style);
    }

    public static void Box(string? text, params OverlayOption[] options)
    {
        var style = Overlay.Skin.Box;
        var rect = Reserve(Overlay.CalcSize(text, style), width => Overlay.CalcHeight(text, width, style), options);
        Overlay.Box(rect, text, style);
    }

    public static bool Button(string? text, params OverlayOption[] options) => Button(text, null, options);

    public static bool Button(string? text, OverlayStyle? style, params OverlayOption[] options)
    {
        style ??= Overlay.Skin.Button;
        // Without a height callback the height stays that of the unwrapped text, whatever width is
        // given.
        var rect = Reserve(Overlay.CalcSize(text, style), null, options);
        return Overlay.Button(rect, text, style);
    }

    public static string TextField(string? text, int maxLength = 0, params OverlayOption[] options)
    {
        var style = Overlay.Skin.TextField;
        var natural = Overlay.CalcSize(string.IsNullOrEmpty(text) ? " " : text, style);
        // The 120-pixel minimum keeps a short or empty field wide enough to press where it does
        // not expand.
        var rect = Reserve(new Vector2(Math.Max(natural.X, 120f), natural.Y), null, options);
        return Overlay.TextField(rect, text, maxLength, style);
    }

    public static bool Toggle(bool value, string? text, params OverlayOption[] options)
    {
        var style = Overlay.Skin.Toggle;
        var natural = Overlay.CalcSize(text, style);
        // Must match the box side and the 4-pixel gap in Overlay.Toggle, or the label would not
        // fit its natural width.
        var side = (style.FontSize > 0 ? style.FontSize : Overlay.Skin.FontSize) + 8f;
        var rect = Reserve(new Vector2(natural.X + side + 4f, Math.Max(natural.Y, side)), null, options);
        return Overlay.Toggle(rect, value, text, style);
    }

    public static float HorizontalSlider(float value, float min, float max, params OverlayOption[] options)
    {
        var rect = Reserve(new Vector2(160f, Overlay.Skin.FontSize + 8f), null, options);
        return Overlay.HorizontalSlider(rect, value, min, max);
    }

    // ---- groups ------------------------------------------------------------------------------------

    public static void BeginHorizontal(params OverlayOption[] options) => Begin(true, options);
    public static void EndHorizontal() => End(GroupKind.Plain);
    public static void BeginVertical(params OverlayOption[] options) => Begin(false, options);
    public static void EndVertical() => End(GroupKind.Plain);

    /// <summary>
    /// The parent's cursor stays put until End, when the size used is known. A vertical group
    /// without a width inside a horizontal one takes all the remaining width, leaving 0 for later
    /// siblings that expand.
    /// </summary>
    private static void Begin(bool horizontal, OverlayOption[] options)
    {
        var parent = Top;
        var (w, h, _) = Read(options);
        Groups.Push(new Group
        {
            Origin = NextPosition(parent),
            Horizontal = horizontal,
            Width = w ?? Available(parent),
            Height = h ?? float.PositiveInfinity,
        });
    }

    private static void End(GroupKind kind)
    {
        // The screen group at the bottom is never popped, and a call that does not match the top
        // group is ignored.
        if (Groups.Count <= 1 || Groups.Peek().Kind != kind) return;
        var g = Groups.Pop();
        var used = g.Horizontal ? new Vector2(g.Cursor, g.Extent) : new Vector2(g.Width, g.Cursor);
        // A requested height is what the parent advances by, even if the contents are shorter or
        // taller.
        if (!float.IsPositiveInfinity(g.Height)) used.Y = g.Height;
        Advance(Top, used);
    }

    /// <summary>A fixed area of the screen (or of the current group) laid out on its own, clipped to it.</summary>
    public static void BeginArea(Rect rect)
    {
        Overlay.BeginGroup(rect);
        // The origin is zero because BeginGroup has already moved Overlay's offset to the area.
        PushArea(new Rect(0f, 0f, rect.Width, rect.Height));
    }

    public static void EndArea()
    {
        PopArea();
        Overlay.EndGroup();
    }

    internal static void PushArea(Rect rect) =>
        Groups.Push(new Group { Origin = rect.Position, Width = rect.Width, Height = rect.Height, Kind = GroupKind.Area });

    /// <summary>
    /// Also discards groups left open inside the area, which matters when window content throws.
    /// The parent is not advanced, so an area takes no space in the surrounding flow.
    /// </summary>
    internal static void PopArea()
    {
        while (Groups.Count > 1)
            if (Groups.Pop().Kind == GroupKind.Area) return;
    }

    /// <summary>
    /// A scroll view taking the group's width and the rest of its height (or the sizes asked for);
    /// controls until <see cref="EndScrollView"/> stack inside it. Returns the scroll position.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scroll, params OverlayOption[] options)
    {
        var g = Top;
        var (w, h, _) = Read(options);
        var pos = NextPosition(g);
        var width = w ?? Available(g);
        // In a vertical group, what lies above the view is subtracted: height 600 with the view
        // starting at 150 leaves 450.
        var rest = g.Horizontal ? g.Height : g.Height - (pos.Y - g.Origin.Y);
        var height = h ?? (float.IsPositiveInfinity(rest) ? 200f : Math.Max(0f, rest));
        var rect = new Rect(pos, new Vector2(width, height));
        // The parent is advanced now, as the outer size does not depend on the contents;
        // EndScrollView therefore does not advance it.
        Advance(g, rect.Size);

        // Must be read before Overlay.BeginScrollView, which takes this very id.
        var id = Overlay.NextControlId;
        // In a view's first pass this yields a zero size, so Overlay clamps the scroll position to
        // zero.
        ScrollContent.TryGetValue(id, out var content);
        // Leaves room for the vertical bar when the last measured content was too tall: a
        // 300-pixel view with a 12-pixel bar lays out at 288.
        var innerWidth = content.Y > height ? Math.Max(0f, width - Overlay.Skin.ScrollbarWidth) : width;
        var view = new Rect(0f, 0f, Math.Max(innerWidth, content.X), content.Y);
        scroll = Overlay.BeginScrollView(rect, scroll, view);
        Groups.Push(new Group { Width = innerWidth, Kind = GroupKind.Scroll, ScrollId = id });
        return scroll;
    }

    public static void EndScrollView()
    {
        // Groups opened inside the view must be closed first, or this call does nothing.
        if (Groups.Count <= 1 || Groups.Peek().Kind != GroupKind.Scroll) return;
        var g = Groups.Pop();
        ScrollContent[g.ScrollId] = new Vector2(g.Width, g.Cursor);
        Overlay.EndScrollView();
    }

    internal static void Reset()
    {
        Groups.Clear();
        // Ids start over with each pass, so a kept size could be applied to an unrelated view.
        ScrollContent.Clear();
    }
}
