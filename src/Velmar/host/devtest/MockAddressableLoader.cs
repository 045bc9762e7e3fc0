/*
 * Runs one content update when the scene object starts and reports each stage in a single text
 * field. The check hands its size to OnChecked, which either ends the run or starts a routine that
 * begins the download after a pause.
 */
using System.Collections;
using System.Globalization;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Tasks;

/// <summary>A test scene's content update of the one scope "resources_ext", told in one text.</summary>
public class MockAddressableLoader : Behaviour
{
    private static readonly string[] Scopes = ["resources_ext"];

    public CanvasText? descText;

    private readonly AddressableUpdater updater = new();

    protected override void OnStart()
    {
        SyncAddressables.Init().Forget();
        updater.CheckUpdate(Scopes, OnChecked, message => Show("检测更新失败 " + message)).Forget();
    }

    private void OnChecked(long size)
    {
        if (size == 0)
        {
            Show("无需更新资源...");
            return;
        }
        Show("检测到需更新资源，大小为：" + SizeText(size));
        StartRoutine(DownLoadLater());
    }

    private IEnumerator DownLoadLater()
    {
        // Keeps the size message on screen for two seconds before the download's own texts replace
        // it.
        yield return Wait.Seconds(2f);
        DownLoadUpdate();
    }

    public void DownLoadUpdate() =>
        updater.DownLoadUpdate(Scopes,
            p => Show("正在更新资源... " + p.ToString(CultureInfo.InvariantCulture)),
            (speed, _) => Show((descText?.Text ?? "") + " 当前下载速度... " + speed),
            () => Show("资源下载成功"),
            message => Show("资源下载失败 " + message)).Forget();

    private void Show(string text)
    {
        if (descText.IsAlive()) descText.Text = text;
    }

    /// <summary>A size in bytes in decimal units: "500K", "5M", "5G".</summary>
    public static string SizeText(long bytes)
    {
        // Whole-number division drops the remainder, so 999 bytes give "0K".
        double v = bytes / 1000;
        var unit = "K";
        // The comparison is strict: exactly 1000 stays in the smaller unit, as "1000K". 1,234,567
        // bytes become 1234, then "1.2M".
        if (v > 1000)
        {
            v = Rounded(v / 1000, "0.0");
            unit = "M";
        }
        if (v > 1000)
        {
            v = Rounded(v / 1000, "0.00");
            unit = "G";
        }
        return v.ToString(CultureInfo.InvariantCulture) + unit;
    }

    /// <summary>
    /// Parsing the formatted text back drops trailing zeros, so 5.0 prints as "5".
    /// </summary>
    private static double Rounded(double v, string format) =>
        double.Parse(v.ToString(format, CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
