using Platform.Desktop;

/// <summary>The open-file dialog of the desktop tools.</summary>
public static class OpenFileDialog
{
    /// <summary>Shows the dialog for <paramref name="ofd"/> and waits: true when a file was chosen (its path is then in <c>file</c>), false on cancel or error.</summary>
    public static bool GetOpenFileName(OpenFileDlg ofd) => FileDialogRecords.ShowBlocking(ofd, FileDialogMode.Open);

    /// <summary>The same where the dialog does not block the frame: <paramref name="done"/> gets the answer, on the main thread.</summary>
    public static void GetOpenFileName(OpenFileDlg ofd, Action<bool> done) => FileDialogRecords.Show(ofd, FileDialogMode.Open, done);
}
