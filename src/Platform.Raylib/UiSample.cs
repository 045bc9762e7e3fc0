using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

namespace Platform.Raylib;

/// <summary>Shows the component "Main" of a package description file on the UI root; its pictures are read from the same folder.</summary>
public static class UiSample
{
    public static bool Show(string descriptionPath)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(descriptionPath))!;
            var prefix = Path.GetFileNameWithoutExtension(descriptionPath);
            var package = UiPackage.AddPackage(File.ReadAllBytes(descriptionPath), prefix,
                (string name, string ext, Type type, out UiDestroyMethod method) =>
                {
                    method = UiDestroyMethod.Destroy;
                    // Names come from the description, so only plain file names inside the folder are read.
                    var file = Path.Combine(folder, Path.GetFileName(name + ext));
                    return File.Exists(file) ? Texture2D.FromImage(File.ReadAllBytes(file), name) : null;
                });
            if (package.CreateObject("Main") is not UiComponent main) return false;
            UiRoot.Instance.SetContentScaleFactor(1080, 2160);
            main.AddRelation(UiRoot.Instance, UiRelationType.Size);
            main.SetSize(UiRoot.Instance.Width, UiRoot.Instance.Height);
            UiRoot.Instance.AddChild(main);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or UiPackageException)
        {
            EngineLog.Error($"The UI sample \"{descriptionPath}\" could not be shown: {ex.Message}");
            return false;
        }
    }
}
