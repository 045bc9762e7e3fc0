using ContentBuilder;

namespace EndToEnd.Tests;

/// <summary>The fight-map editor as a designer opens it: a project's points numbered on the floor, the wave dropdown, and the open-project dialog over them.</summary>
public sealed class FightMapEditorWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"velmar-fightmap-{Guid.NewGuid():N}");

    // Four points near the corners of the floor (z is stored 15 nearer) and one under the dialog; a second wave.
    private const string Project =
        """{"mapScenceName":"FightFloor","mapMonsterData":[[""" +
        """{"id":"1001","diffcult":"0.5","t":0,"hp":0,"posX":"-14.0","posY":"0.1","posZ":"-9.0"},""" +
        """{"id":"1001","diffcult":"0.5","t":0,"hp":0,"posX":"-15.0","posY":"0.1","posZ":"-21.0"},""" +
        """{"id":"1002","diffcult":"1.5","t":0,"hp":0,"posX":"14.0","posY":"0.1","posZ":"-10.0"},""" +
        """{"id":"1002","diffcult":"1.5","t":0,"hp":0,"posX":"15.0","posY":"0.1","posZ":"-20.0"},""" +
        """{"id":"1003","diffcult":"2.0","t":0,"hp":0,"posX":"-10.0","posY":"0.1","posZ":"-15.0"}],""" +
        """[{"id":"1004","diffcult":"1.0","t":0,"hp":0,"posX":"0.0","posY":"0.1","posZ":"0.0"}]]}""";

    [Fact]
    public void The_editor_shows_numbered_points_the_wave_dropdown_and_the_open_dialog()
    {
        ContentPacker.Pack(SampleContent.Folder(), Path.Combine(_root, "content"));
        var project = Path.Combine(_root, "stage.json");
        File.WriteAllText(project, Project);
        var window = PlayerWindow.Screenshot((1080, 540), 30, "--dev", "--fight-map-editor", Path.Combine(_root, "content"),
            "--fight-map", project, "--fight-map-dialog");

        // Light spheres, dimmed by the dialog, in the four corners of the floor, each with its dark number.
        static bool Sphere(int r, int g, int b) => r > 110 && Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12;
        static bool Digit(int r, int g, int b) => b > r + 10 && r < 90;
        foreach (var (x, y) in new[] { (496, 292), (456, 790), (1660, 332), (1702, 748) })
        {
            var sphere = window.Count(x - 50, y - 50, x + 50, y + 50, Sphere);
            Assert.True(sphere > 400, $"The point at ({x}, {y}) shows only {sphere} light pixels.");
            Assert.True(window.Count(x - 24, y - 30, x + 24, y + 30, Digit) > 15, $"The point at ({x}, {y}) has no number.");
        }
        // The dropdown at the top left: a light box with the first wave's dark label.
        static bool White(int r, int g, int b) => r > 120 && g > 120 && b > 120;
        static bool Ink(int r, int g, int b) => r < 70 && g < 70 && b < 70;
        Assert.True(window.Count(30, 20, 270, 80, White) > 0.6 * 120 * 30, "The wave dropdown is missing.");
        Assert.True(window.Count(36, 30, 120, 70, Ink) > 30, "The dropdown shows no wave label.");
        // The dialog: its grey window over the middle with the rows of the folder's list.
        static bool Window(int r, int g, int b) => Math.Abs(r - 41) < 8 && Math.Abs(g - 41) < 8 && Math.Abs(b - 46) < 8;
        Assert.True(window.Count(640, 170, 1520, 900, Window) > 0.15 * 440 * 365, "The open-project dialog is missing.");
        static bool Row(int r, int g, int b) => r < 32 && g < 32 && b < 38 && b > 15;
        Assert.True(window.Count(640, 240, 1520, 700, Row) > 0.3 * 440 * 230, "The dialog's file list is missing.");
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
