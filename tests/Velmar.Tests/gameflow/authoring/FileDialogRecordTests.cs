/*
 * Tests the record-style file dialog calls: a filled record becomes a dialog request, and the
 * answer is written back into the same record. Answering replies inside Show, which suits the
 * blocking form. OverlayFileDialogs replies only later, over frames, so it works with the callback
 * form alone.
 */
using Platform.Desktop;
using Platform.Engine;

namespace Velmar.Tests.gameflow.authoring;

public sealed class FileDialogRecordTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    private sealed class Answering(string? path) : IFileDialogBackend
    {
        public FileDialogRequest? Asked;
        public bool AnswersAtOnce => true;

        public void Show(FileDialogRequest request, Action<string?> answer)
        {
            Asked = request;
            answer(path);
        }
    }

    [Fact]
    public void A_record_asks_with_its_filter_folder_title_and_extension_and_takes_the_path_back()
    {
        var dialogs = new Answering("/maps/wave.json");
        FileDialogs.Backend = dialogs;
        var ofd = TesselFileDlog.Filled<OpenFileDlg>("数据(*Json;*.json)", "*.json", @"C:\Game\Resources_ext\Map\FightMap", "打开项目", "dat");
        Assert.Equal((TesselFileDlog.DefaultFlags, 256, 64), (ofd.flags, ofd.maxFile, ofd.maxFileTitle));
        Assert.Equal(530952, TesselFileDlog.DefaultFlags);

        Assert.True(OpenFileDialog.GetOpenFileName(ofd));
        var asked = dialogs.Asked!;
        Assert.Equal((FileDialogMode.Open, "打开项目", @"C:\Game\Resources_ext\Map\FightMap", "dat", ""), (asked.Mode, asked.Title, asked.InitialFolder, asked.DefaultExtension, asked.FileName));
        Assert.Equal([new FileDialogFilter("数据(*Json;*.json)", "*.json")], asked.Filters);
        // Offsets count characters in the full path: the name starts at 6, after "/maps/", and the
        // extension at 11, just past the dot.
        Assert.Equal(("/maps/wave.json", "wave.json", 6, 11), (ofd.file, ofd.fileTitle, (int)ofd.fileOffset, (int)ofd.fileExtension));

        FileDialogs.Backend = new Answering(null);
        var sfd = TesselFileDlog.Filled<SaveFileDlg>("数据(*Json;*.json)", "*.json", "", "保存项目", "json");
        Assert.False(SaveFileDialog.GetSaveFileName(sfd));
        // After a cancel the path is still the blank buffer of 256 null characters, neither null
        // nor empty, so callers must go by the returned bool.
        Assert.Equal(new string('\0', 256), sfd.file);
    }

    [Fact]
    public void The_blocking_form_refuses_where_the_dialog_cannot_block_and_the_callback_form_waits()
    {
        var overlay = new OverlayFileDialogs();
        FileDialogs.Backend = overlay;
        var ofd = TesselFileDlog.Filled<OpenFileDlg>("All files (*.*)", "*.*", "", "打开项目", "dat");
        Assert.False(OpenFileDialog.GetOpenFileName(ofd));
        // The refusal comes before anything is shown, so no dialog is left open without a
        // listener.
        Assert.Null(overlay.Current);

        bool? answer = null;
        OpenFileDialog.GetOpenFileName(ofd, ok => answer = ok);
        Assert.NotNull(overlay.Current);
        // Frames passing must not produce an answer; it stays null until the user acts, and the
        // cancel below then turns it to false.
        _player.RunFrames(2);
        Assert.Null(answer);
        overlay.Current!.Cancel();
        _player.RunFrames(2);
        Assert.False(answer);
    }
}
