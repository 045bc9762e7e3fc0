/*
 * Checks how a world-space canvas turns into screen draw items, and how a filled image cuts its
 * rectangle and texture part to its share. Tests of drawing pair Bar with LookingDownZ, then read
 * the result from EngineUi.BuildDrawList, so positions pass through the camera. The fill tests
 * call FilledPart directly on plain rectangles and need no camera. Expected pixels rest on the
 * camera's scale and on the view centre falling at pixel (500, 400).
 */
using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

namespace Platform.Tests.EngineUI;

public sealed class WorldCanvasTests : CanvasFixture
{
    private static Camera LookingDownZ()
    {
        // The main camera tag is set on the object before the camera component is added to it.
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 4f;   // 8 world units over 800 pixels: 100 pixels per unit
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        return cam;
    }

    /// <summary>A 2 × 0.5 world-space canvas at <paramref name="at"/> holding a full-size filled image.</summary>
    private static CanvasImage Bar(Vector3 at)
    {
        var canvas = NewCanvas();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Box.SizeDelta = new Vector2(2f, 0.5f);
        canvas.Transform.Position = at;
        var fill = Child(canvas, "fill", Vector2.Zero);
        // Anchors at opposite corners tie the image to the whole canvas box, so its unfilled size
        // is the canvas's 2 by 0.5 units.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        var image = fill.SceneObject.AddComponent<CanvasImage>();
        image.ImageType = CanvasImageType.Filled;
        return image;
    }

    [Fact]
    public void A_world_canvas_draws_where_the_camera_sees_it_and_a_filled_image_shows_its_share()
    {
        LookingDownZ();
        var image = Bar(new Vector3(1f, 2f, 0f));
        image.FillAmount = 0.25f;

        // Assert.Single also proves that the canvas itself adds no item beside its image.
        var item = Assert.Single(EngineUi.BuildDrawList());
        // The canvas spans x 0..2 and y 1.75..2.25 in the world: pixels 500..700 across, 175..225 from the top.
        Assert.Equal(500f, item.ScreenRect.X, 2);
        Assert.Equal(50f, item.ScreenRect.Width, 2);   // a quarter of 200
        Assert.Equal(175f, item.ScreenRect.Y, 2);
        Assert.Equal(50f, item.ScreenRect.Height, 2);

        image.FillOrigin = 1;
        // Origin 1 fills from the right edge: the bar ends at pixel 700 and is 50 wide, so it
        // starts at 650.
        Assert.Equal(650f, Assert.Single(EngineUi.BuildDrawList()).ScreenRect.X, 2);
        image.FillAmount = 7f;
        // The amount is held between 0 and 1 when set, so 7 reads back as 1 and -3 as 0.
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -3f;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void A_world_canvas_draws_nothing_without_a_camera_and_takes_no_pointer()
    {
        // The bar is made before any camera, so the first draw list must be empty and the same
        // canvas must appear once a camera exists.
        var image = Bar(Vector3.Zero);
        Assert.Empty(EngineUi.BuildDrawList());
        LookingDownZ();
        Assert.Single(EngineUi.BuildDrawList());
        // Pixel (500, 400) is the middle of the drawn bar, so a miss here is not a matter of aim.
        Assert.Null(EngineUi.Raycast(new Vector2(500f, 400f)));
        // Nor where its own units (2 × 0.5 from the origin) would lie on a screen canvas.
        Assert.Null(EngineUi.Raycast(new Vector2(1f, 0.25f)));
        Assert.NotNull(image);
    }

    [Fact]
    public void A_vertical_fill_grows_from_the_bottom_with_its_texture_part()
    {
        var image = Bar(Vector3.Zero);
        image.FillMethod = CanvasFillMethod.Vertical;
        image.FillAmount = 0.5f;
        // Half of height 4 leaves 2 with Y still 0, the bottom edge, and the texture part is
        // halved alike so the picture is cut, not squashed.
        var (rect, uv) = image.FilledPart(new Rect(0f, 0f, 10f, 4f), new Rect(0f, 0f, 1f, 1f));
        Assert.Equal(new Rect(0f, 0f, 10f, 2f), rect);
        Assert.Equal(new Rect(0f, 0f, 1f, 0.5f), uv);
    }

    // Over a box at (1, 2) of 10 x 4 and the texture part at (0.25, 0.25) of 0.5 x 0.5.
    [Theory]
    [InlineData(CanvasImageType.Filled, CanvasFillMethod.Horizontal, 0, 0.25f, new[] { 1f, 2f, 2.5f, 4f }, new[] { 0.25f, 0.25f, 0.125f, 0.5f })]
    [InlineData(CanvasImageType.Filled, CanvasFillMethod.Horizontal, 1, 0.25f, new[] { 8.5f, 2f, 2.5f, 4f }, new[] { 0.625f, 0.25f, 0.125f, 0.5f })]
    [InlineData(CanvasImageType.Filled, CanvasFillMethod.Vertical, 0, 0.5f, new[] { 1f, 2f, 10f, 2f }, new[] { 0.25f, 0.25f, 0.5f, 0.25f })]
    [InlineData(CanvasImageType.Filled, CanvasFillMethod.Vertical, 1, 0.5f, new[] { 1f, 4f, 10f, 2f }, new[] { 0.25f, 0.5f, 0.5f, 0.25f })]
    [InlineData(CanvasImageType.Simple, CanvasFillMethod.Horizontal, 0, 0.25f, new[] { 1f, 2f, 10f, 4f }, new[] { 0.25f, 0.25f, 0.5f, 0.5f })]
    public void A_filled_image_draws_its_share_from_the_origin_edge_with_the_matching_texture_part(
        CanvasImageType type, CanvasFillMethod method, int origin, float amount, float[] rect, float[] uv)
    {
        var image = Bar(Vector3.Zero);
        image.ImageType = type;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        // With origin 1 the start moves by what is left out: horizontally 1 + 10 - 2.5 = 8.5, and
        // in the texture 0.25 + 0.5 - 0.125 = 0.625. A Simple image ignores the amount and returns
        // both rectangles whole.
        var (drawn, part) = image.FilledPart(new Rect(1f, 2f, 10f, 4f), new Rect(0.25f, 0.25f, 0.5f, 0.5f));
        Assert.Equal(new Rect(rect[0], rect[1], rect[2], rect[3]), drawn);
        Assert.Equal(new Rect(uv[0], uv[1], uv[2], uv[3]), part);
    }
}
