using Platform.Engine;

/// <summary>Shows the two file dialogs and leaves the answer unused: a check that the dialogs open.</summary>
public class TesselFileController : Behaviour
{
    public void OpenProject()
    {
        var ofd = TesselFileDlog.Filled<OpenFileDlg>("All files (*.*)", "*.*", AppFolders.DataPath.Replace('/', '\\') + "\\Resources", "打开项目", "dat");
        OpenFileDialog.GetOpenFileName(ofd, _ => { });
    }

    public void SaveProject()
    {
        var ofd = TesselFileDlog.Filled<SaveFileDlg>("All files (*.*)", "*.*", AppFolders.DataPath, "保存项目", "dat");
        SaveFileDialog.GetSaveFileName(ofd, _ => { });
    }
}
