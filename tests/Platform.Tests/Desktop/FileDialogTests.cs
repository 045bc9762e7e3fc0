/*
 * Checks file dialogs through the static FileDialogs entry point, through FileDialogBrowser, which
 * holds the folder, filter, typed name and result, and through the overlay dialog driven by fed
 * mouse and key input. Each test gets its own headless player and a temporary folder with A.json,
 * b.json, notes.txt and an empty maps folder, which Dispose deletes. The browser answers at once
 * and needs no frames. The overlay handles input only while frames run, so each feed must be
 * followed by RunFrames.
 */
using System.Numerics;
using Platform.Desktop;
using Platform.Engine;

namespace Platform.Tests.Desktop;

public sealed class FileDialogTests : IDisposable
{
    private static readonly FileDialogFilter Json = new("数据(*Json;*.json)", "*.json");

    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("file-dialog-tests");

    public FileDialogTests()
    {
        // The click position in the overlay test is worked out for this height of 800.
        Screen.SetSize(1000, 800);
        // b.json is created before A.json, so a list in creation order would fail the listing
        // test.
        File.WriteAllText(Path.Combine(_folder.FullName, "b.json"), "{}");
        File.WriteAllText(Path.Combine(_folder.FullName, "A.json"), "{}");
        File.WriteAllText(Path.Combine(_folder.FullName, "notes.txt"), "");
        Directory.CreateDirectory(Path.Combine(_folder.FullName, "maps"));
    }

    public void Dispose()
    {
        _player.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Tests change single settings of this request using "with". The Json filter comes first and
    /// is in force until ChooseFilter picks another; DefaultExtension is given without a dot.
    /// </summary>
    private FileDialogRequest Request(FileDialogMode mode) => new(mode, mode == FileDialogMode.Open ? "打开项目" : "保存项目")
    {
        InitialFolder = _folder.FullName,
        Filters = [Json, FileDialogFilter.AllFiles],
        DefaultExtension = "json",
    };

    [Fact]
    public void Without_a_window_every_dialog_is_cancelled_at_once()
    {
        var answers = new List<string?>();
        FileDialogs.Show(Request(FileDialogMode.Open), answers.Add);
        FileDialogs.Show(Request(FileDialogMode.Save), answers.Add);
        // No frame has run since Show, so both null answers came from inside the calls.
        Assert.Equal([null, null], answers);
        Assert.False(FileDialogs.IsShowing);
    }

    [Fact]
    public void The_list_holds_the_folder_above_then_folders_then_files_of_the_chosen_type()
    {
        var b = new FileDialogBrowser(Request(FileDialogMode.Open));
        Assert.Equal(["..", "maps", "A.json", "b.json"], b.Entries.Select(e => e.Name));
        b.ChooseFilter(1);
        Assert.Equal(["..", "maps", "A.json", "b.json", "notes.txt"], b.Entries.Select(e => e.Name));
        // Index 5 is beyond the two filters, so the choice is ignored and the index stays 1.
        b.ChooseFilter(5);
        Assert.Equal(1, b.FilterIndex);
        // One filter may hold several patterns split by semicolons; the space after the semicolon
        // and the letter case are ignored, so "*.JSON" finds b.json.
        var two = new FileDialogBrowser(Request(FileDialogMode.Open) with { Filters = [new("文本", "*.txt; *.JSON")] });
        Assert.Equal(["..", "maps", "A.json", "b.json", "notes.txt"], two.Entries.Select(e => e.Name));
        File.WriteAllText(Path.Combine(_folder.FullName, "README"), "");
        var every = new FileDialogBrowser(Request(FileDialogMode.Open) with { Filters = [new("所有", "*.*")] });
        // "*.*" also takes a name without any dot.
        Assert.Contains("README", every.Entries.Select(e => e.Name));

        // Entry 1 is maps. Picking a folder enters it, and picking ".." at entry 0 leads back up.
        b.Pick(b.Entries[1]);
        Assert.Equal(Path.Combine(_folder.FullName, "maps"), b.Folder);
        Assert.Equal([".."], b.Entries.Select(e => e.Name));
        b.Pick(b.Entries[0]);
        Assert.Equal(_folder.FullName, b.Folder);

        // A start folder that is gone opens at its nearest one that is there, Windows separators or not.
        var gone = new FileDialogBrowser(Request(FileDialogMode.Open) with { InitialFolder = _folder.FullName + @"\Resources_ext\Map\FightMap" });
        Assert.Equal(_folder.FullName, gone.Folder);
    }

    [Theory]
    [InlineData("b.json", "b.json")]
    [InlineData("missing.json", null)]
    [InlineData("", null)]
    [InlineData("maps", null)]
    public void Open_takes_only_a_file_that_exists(string typed, string? expected)
    {
        var b = new FileDialogBrowser(Request(FileDialogMode.Open)) { FileName = typed };
        b.Accept();
        Assert.Equal(expected != null, b.IsDone);
        Assert.Equal(expected == null ? null : Path.Combine(_folder.FullName, expected), b.Result);
        // Naming a folder is no error: Accept moves into it without finishing. Only the missing
        // and the empty name must leave a Problem text.
        if (expected == null && typed != "maps") Assert.NotEqual("", b.Problem);
        if (typed == "maps") Assert.EndsWith("maps", b.Folder);
    }

    [Fact]
    public void Save_gives_a_new_name_its_extension_and_asks_before_replacing_a_file()
    {
        var fresh = new FileDialogBrowser(Request(FileDialogMode.Save)) { FileName = "wave3" };
        fresh.Accept();
        Assert.Equal(Path.Combine(_folder.FullName, "wave3.json"), fresh.Result);
        // A name that already has an extension keeps it, even one outside the filters, and a
        // backslash counts as a folder separator.
        var named = new FileDialogBrowser(Request(FileDialogMode.Save)) { FileName = @"maps\wave4.dat" };
        named.Accept();
        Assert.Equal(Path.Combine(_folder.FullName, "maps", "wave4.dat"), named.Result);
        var folder = new FileDialogBrowser(Request(FileDialogMode.Save)) { FileName = "maps" };
        folder.Accept();
        Assert.False(folder.IsDone);
        Assert.Equal(Path.Combine(_folder.FullName, "maps"), folder.Folder);
        // The typed name is cleared after entering the folder, so a second Accept does not look
        // for maps inside maps.
        Assert.Equal("", folder.FileName);

        // The extension is added before the check for an existing file: "b" becomes b.json, which
        // exists, so Accept waits in PendingOverwrite instead of finishing.
        var existing = new FileDialogBrowser(Request(FileDialogMode.Save)) { FileName = "b" };
        existing.Accept();
        Assert.False(existing.IsDone);
        Assert.Equal(Path.Combine(_folder.FullName, "b.json"), existing.PendingOverwrite);
        // Refusing clears the pending path but leaves the browser open, so Accept can ask again.
        existing.ConfirmOverwrite(false);
        Assert.False(existing.IsDone);
        Assert.Null(existing.PendingOverwrite);
        existing.Accept();
        existing.ConfirmOverwrite(true);
        Assert.Equal(Path.Combine(_folder.FullName, "b.json"), existing.Result);

        var nowhere = new FileDialogBrowser(Request(FileDialogMode.Save)) { FileName = "no/such/folder/x.json" };
        nowhere.Accept();
        Assert.False(nowhere.IsDone);
        Assert.Contains("does not exist", nowhere.Problem);
    }

    [Fact]
    public void The_overlay_dialog_takes_a_file_clicked_twice_and_answers_at_the_next_frame()
    {
        var overlay = new OverlayFileDialogs();
        // With this backend set before Show, the request stays open instead of being answered with
        // null at once.
        FileDialogs.Backend = overlay;
        var answers = new List<string?>();
        FileDialogs.Show(Request(FileDialogMode.Open), answers.Add);
        _player.RunFrames(1);
        Assert.True(FileDialogs.IsShowing);
        Assert.True(Platform.Overlay.Overlay.IsModalOpen);
        // A second request while one is open is cancelled at once; the open one stays.
        var second = new List<string?>();
        FileDialogs.Show(Request(FileDialogMode.Save), second.Add);
        Assert.Equal([null], second);
        Assert.True(FileDialogs.IsShowing);
        Assert.Equal(FileDialogMode.Open, overlay.Current!.Mode);

        // The window is centred on the 1000 × 800 screen; its list rows are 40 pixels from y 108 down.
        var aJson = new Vector2(300f, 800f - (108f + 2 * 40f + 19f));
        Click(aJson);
        // The first click only fills in the name; the second click accepts it.
        Assert.Equal("A.json", overlay.Current!.FileName);
        Assert.Empty(answers);
        Click(aJson);
        _player.RunFrames(1);
        Assert.Equal([Path.Combine(_folder.FullName, "A.json")], answers);
        Assert.False(FileDialogs.IsShowing);
        Assert.Null(overlay.Current);

        FileDialogs.Show(Request(FileDialogMode.Save), answers.Add);
        _player.RunFrames(1);
        Input.FeedKey(KeyCode.Escape, true);
        _player.RunFrames(2);
        // The list still holds the first dialog's answer, so the cancelled save is at index 1.
        Assert.Equal(2, answers.Count);
        Assert.Null(answers[1]);
    }

    /// <summary>
    /// Press and release are fed in separate frames, so the dialog sees the button down in one
    /// frame and up in the next.
    /// </summary>
    private void Click(Vector2 at)
    {
        Input.FeedMousePosition(at);
        Input.FeedMouseButton(0, true);
        _player.RunFrames(1);
        Input.FeedMouseButton(0, false);
        _player.RunFrames(1);
    }
}
