/*
 * Checks the arithmetic that places a box from its parent's size, its anchors, pivot, position and
 * size delta, and the canvas scale that sets the size at the root. Placement cases come from a
 * table of numbers, while offsets, single-axis sizes and stretching have worked examples.
 * Rectangles are read straight after the properties are set, without a layout pass or a frame. The
 * default canvas measures 1000 × 800 with its origin at the bottom left.
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;

namespace Platform.Tests.EngineUI;

public sealed class RectBoxTests : CanvasFixture
{
    // parent size, anchor min, anchor max, pivot, anchored position, size delta → rect x, y, w, h
    public static TheoryData<float[], float[]> Placements => new()
    {
        // centred point anchor, centred pivot
        { new[] { 1000f, 800f, .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 300f, 100f }, new[] { 350f, 350f, 300f, 100f } },
        // top-stretched bar, 80 below the top, 150 high (the error dialog's title)
        { new[] { 1000f, 800f, 0f, 1f, 1f, 1f, .5f, .5f, 0f, -80f, 0f, 150f }, new[] { 0f, 645f, 1000f, 150f } },
        { new[] { 400f, 600f, 0f, 1f, 1f, 1f, .5f, .5f, 0f, -80f, 0f, 150f }, new[] { 0f, 445f, 400f, 150f } },
        // bottom-centre anchor, button 100 above the bottom, 340 to the right
        { new[] { 1000f, 800f, .5f, 0f, .5f, 0f, .5f, .5f, 340f, 100f, 300f, 100f }, new[] { 690f, 50f, 300f, 100f } },
        // full stretch with 10-pixel margins
        { new[] { 600f, 300f, 0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -20f, -20f }, new[] { 10f, 10f, 580f, 280f } },
        // top-left pivot and anchor
        { new[] { 600f, 300f, 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f }, new[] { 20f, 220f, 100f, 50f } },
        // right-half stretch, pivot at the right edge
        { new[] { 1000f, 800f, .5f, 0f, 1f, 1f, 1f, .5f, 0f, 0f, 0f, 0f }, new[] { 500f, 0f, 500f, 800f } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Boxes_are_placed_by_anchors_pivot_position_and_size(float[] a, float[] expected)
    {
        // The size is the anchor span times the parent's size plus the size delta. The pivot point
        // lies at the anchors plus the anchored position. For the title bar in an 800-high parent
        // the pivot is at 800 - 80 = 720, and half of 150 below it gives y 645.
        var canvas = NewCanvas();
        var parent = Child(canvas, "Parent", new Vector2(a[0], a[1]));
        var box = Child(parent, "Box", Vector2.Zero);
        box.AnchorMin = new Vector2(a[2], a[3]);
        box.AnchorMax = new Vector2(a[4], a[5]);
        box.Pivot = new Vector2(a[6], a[7]);
        box.AnchoredPosition = new Vector2(a[8], a[9]);
        box.SizeDelta = new Vector2(a[10], a[11]);
        // The expected positions count from the parent's lower left corner, and the parent itself
        // is centred on the canvas, so its corner is added back below.
        var parentRect = parent.Rect;

        var r = box.Rect;
        Assert.Equal(parentRect.X + expected[0], r.X, 3);
        Assert.Equal(parentRect.Y + expected[1], r.Y, 3);
        Assert.Equal(expected[2], r.Width, 3);
        Assert.Equal(expected[3], r.Height, 3);
    }

    [Fact]
    public void Offsets_move_the_corners_against_the_anchors()
    {
        var canvas = NewCanvas();
        var box = Child(canvas, "Box", Vector2.Zero);
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = Vector2.One;
        // OffsetMin is the lower left corner measured from the lower anchor, OffsetMax the upper
        // right corner from the upper one. Going inwards from the top right is therefore negative:
        // 1000 - 30 = 970 and 800 - 40 = 760.
        box.OffsetMin = new Vector2(10f, 20f);
        box.OffsetMax = new Vector2(-30f, -40f);
        Assert.Equal(Rect.MinMaxRect(10f, 20f, 970f, 760f), box.Rect);
        Assert.Equal(new Vector2(10f, 20f), box.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), box.OffsetMax);
    }

    [Fact]
    public void A_size_set_on_one_axis_keeps_the_anchors_and_the_other_axis()
    {
        var canvas = NewCanvas();
        var parent = Child(canvas, "Parent", new Vector2(600f, 300f));
        var box = Child(parent, "Box", Vector2.Zero);
        box.AnchorMin = new Vector2(0.25f, 0f);
        box.AnchorMax = new Vector2(0.75f, 0.5f);
        box.Pivot = new Vector2(0.2f, 0.6f);
        box.SizeDelta = new Vector2(10f, 20f);

        // Axis 0 is the width. The anchors span half of 600, so a width of 400 needs a size delta
        // of 400 - 300 = 100.
        box.SetSize(0, 400f);
        Assert.Equal(new Vector2(100f, 20f), box.SizeDelta);
        // Axis 1 is the height. The anchors already span 150, so a height of 50 needs a delta of
        // -100.
        box.SetSize(1, 50f);
        Assert.Equal(new Vector2(100f, -100f), box.SizeDelta);
        Assert.Equal(new Vector2(400f, 50f), box.Size);
        // The local rectangle has the pivot as its origin: -0.2 × 400 = -80 and -0.6 × 50 = -30.
        var local = box.LocalRect;
        Assert.Equal((-80f, -30f, 400f, 50f), (MathF.Round(local.X, 3), MathF.Round(local.Y, 3), MathF.Round(local.Width, 3), MathF.Round(local.Height, 3)));

        // A position other than zero, to show that Stretch clears it along with the anchors and
        // the size.
        box.AnchoredPosition = new Vector2(7f, 9f);
        box.Stretch();
        Assert.Equal(parent.Rect, box.Rect);
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(1080, 2160, 0f, 1f, 1080f, 2160f)]
    [InlineData(1080, 2160, 1f, 1.125f, 960f, 1920f)]
    public void Screen_size_scaling_fits_the_reference_resolution(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        // With match 0 the scale is the width ratio, with match 1 the height ratio. For 1080 ×
        // 2160 matched by height it is 2160 / 1920 = 1.125, and the canvas measures the screen
        // divided by that: 960 × 1920.
        Screen.SetSize(w, h);
        var canvas = NewCanvas();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(canvasW, canvas.Size.X, 2);
        Assert.Equal(canvasH, canvas.Size.Y, 2);
        Assert.Equal(new Rect(0f, 0f, canvasW, canvasH), canvas.Box.Rect);
    }
}
