namespace Platform.Android.Desktop;

/// <summary>
/// The app's share class on the desktop: there are no share targets here, so a share of a file that
/// exists is answered with a toast naming the target, and a share of a missing file fails as the
/// device's share class does.
/// </summary>
internal sealed class ShareUtilityClass() : JavaClass(JavaNames.ShareUtility)
{
    private static readonly Dictionary<string, (string Target, int Arguments)> Methods = new(StringComparer.Ordinal)
    {
        ["shareSingleImageWX"] = ("微信", 1),
        ["shareSingleImageWXPYQ"] = ("朋友圈", 1),
        ["shareSingleVideoWXPYQ"] = ("朋友圈", 3),
        ["shareSingleImageQQ"] = ("QQ", 1),
        ["shareQzoneShareImage"] = ("QQ空间", 1),
        ["shareQzoneShareVedio"] = ("QQ空间", 1),
        ["shareSingleImageDY"] = ("抖音", 1),
        ["shareSingleVideoDY"] = ("抖音", 1),
    };

    protected internal override object? CallStatic(string method, object?[] args)
    {
        if (!Methods.TryGetValue(method, out var share) || args.Length != share.Arguments || args[0] is not string path)
            return base.CallStatic(method, args);
        if (!File.Exists(path)) throw new JavaException($"java.io.FileNotFoundException: {path}");
        Overlay.Toast.Show("已分享到" + share.Target);
        return null;
    }
}
