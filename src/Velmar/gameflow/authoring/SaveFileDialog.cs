using Platform.Desktop;

/// <summary>The save-file dialog of the desktop tools; it asks before it names a file that exists.</summary>
public static class SaveFileDialog
{
    /// <summary>Shows the dialog for <paramref name="ofd"/> and waits: true when a file name was confirmed (it is then in <c>file</c>), false on cancel or error.</summary>
    public static bool GetSaveFileName(SaveFileDlg ofd) => FileDialogRecords.ShowBlocking(ofd, FileDialogMode.Save);

    /// <summary>The same where the dialog does not block the frame: <paramref name="done"/> gets the answer, on the main thread.</summary>
    public static void GetSaveFileName(SaveFileDlg ofd, Action<bool> done) => FileDialogRecords.Show(ofd, FileDialogMode.Save, done);
}
