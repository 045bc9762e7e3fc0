/*
 * Packs the sample content into a temporary folder, has the player take a screenshot of the course
 * built from it, and counts pixels near known colours in chosen regions. The same course is then
 * drawn headless and compared with that screenshot, so the folder must stay until both pictures
 * exist.
 */
using ContentBuilder;
using Platform.Engine;
using Platform.Graphics;
using Velmar.Desktop;

namespace EndToEnd.Tests;

/// <summary>A runner course laid out from the sample floor templates, combined, with its decoration, in the window and headless.</summary>
public sealed class CourseWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"velmar-course-{Guid.NewGuid():N}");

    /// <summary>
    /// Compares channel by channel in bytes: a red of 0.62 becomes 158, so 148 to 168 pass.
    /// </summary>
    private static bool Near(int r, int g, int b, Color c, int tolerance = 10)
    {
        Color32 e = c;
        return Math.Abs(r - e.R) <= tolerance && Math.Abs(g - e.G) <= tolerance && Math.Abs(b - e.B) <= tolerance;
    }

    [Fact]
    public void The_course_shows_its_floors_down_the_middle_and_decoration_on_both_sides_as_headless_draws_it()
    {
        ContentPacker.Pack(SampleContent.Folder(), _root);
        var window = PlayerWindow.Screenshot(5, "--course-sample", _root);

        var stone = new Color(0.62f, 0.58f, 0.50f);
        var moss = new Color(0.33f, 0.55f, 0.30f);
        var nearRock = new Color(0.30f, 0.28f, 0.30f);
        // Regions are in design units but counts are in window pixels, half as many each way:
        // 1080x2160 holds 540x1080 pixels, and the 380x280 region below holds 190x140.
        Assert.True(window.Count(0, 0, 1080, 2160, (r, g, b) => Near(r, g, b, CourseSample.Sky)) > 0.5 * 540 * 1080, "The sky is missing.");
        // The first floor fills the lower middle; later floors, some of the mossy variant, run up the middle.
        Assert.True(window.Count(420, 1260, 800, 1540, (r, g, b) => Near(r, g, b, stone)) > 0.6 * 190 * 140, "The first floor is missing.");
        Assert.True(window.Count(380, 560, 900, 1260, (r, g, b) => Near(r, g, b, moss)) > 3000, "The mossy floors are missing.");
        Assert.Equal(0, window.Count(0, 700, 300, 2160, (r, g, b) => Near(r, g, b, stone)));
        // Near decoration stands far out on both sides.
        Assert.True(window.Count(0, 0, 240, 420, (r, g, b) => Near(r, g, b, nearRock)) > 8000, "The left decoration is missing.");
        Assert.True(window.Count(840, 0, 1080, 420, (r, g, b) => Near(r, g, b, nearRock)) > 8000, "The right decoration is missing.");

        var (share, worst) = HeadlessPicture.Compare(window, HeadlessPicture.Draw(() =>
        {
            // Static state is cleared before the course is built in this process, so leftovers
            // cannot alter the picture.
            SyncAddressables.Reset();
            PoolerManager.Reset();
            MFrameWork.RFloorResources.Reset();
            FloorUtil.Reset();
            return CourseSample.Show(_root);
        }));
        // Up to two percent of the pixels may differ.
        Assert.True(share > 0.98, $"Only {share:P1} of the window's pixels match the headless ones (worst difference {worst}).");
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
