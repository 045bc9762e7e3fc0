using System.Globalization;
using System.Text;
using Platform.Engine;
using Platform.Overlay;

/// <summary>
/// The on-screen error list and the error log file in the folder "Log" of the persistent data. Each new
/// distinct entry is written when it arrives, so the file survives a crash or a kill.
/// </summary>
public class LogPrinter : OverlayBehaviour
{
    private const int MaxLinesBeforeDrop = 20;

    public bool isShowMsgOnScreen;
    public List<string> mLines = new();
    public List<string> mWriteTxt = new();
    public string fullFileName = "";
    public string mFullInfo = "";
    public string mSavePath = "";
    public System.Numerics.Vector2 scrollPosition;

    private readonly HashSet<string> _written = new();
    private OverlayStyle? _style;

    protected override void OnCreate()
    {
        EngineObject.KeepAcrossLoads(SceneObject);
        mFullInfo = "";
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        EngineLog.MessageReceived -= HandleLog;
        EngineLog.MessageReceived += HandleLog;
    }

    protected override void OnStart()
    {
        mSavePath = AppFolders.PersistentDataPath + "/Log/";
        EngineLog.Log("App 使用日志保存在 " + mSavePath);
        Directory.CreateDirectory(mSavePath);
        fullFileName = mSavePath + FileStamp(GameClock.LocalNow) + ".txt";
    }

    /// <summary>
    /// Year, month, day, "-", hour, minute, second, none of them zero-padded: 5 January at 09:03:07 gives the
    /// year followed by 15-937. Two starts that read alike share one file, which is appended to.
    /// </summary>
    internal static string FileStamp(DateTime t) => string.Create(CultureInfo.InvariantCulture,
        $"{t.Year}{t.Month}{t.Day}-{t.Hour}{t.Minute}{t.Second}");

    internal void HandleLog(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Warning or LogType.Log) return;
        if (Utility.IsEditor()) return;
        if (condition.Contains("Request timeout") || condition.Contains("Request aborted")) return;
        if (!GameManager.isPopClientError) return;

        string entry;
        if (type is LogType.Error or LogType.Exception)
        {
            PrintLog(false, condition);
            PrintLog(false, stackTrace);
            entry = "Error: " + condition + "\n" + stackTrace;
        }
        else
        {
            entry = condition;
        }
        if (_written.Contains(entry) || mWriteTxt.Contains(entry)) return;
        mWriteTxt.Add(entry);
        if (!AppInfo.IsEditor && fullFileName.Length > 0) WriteLog();
    }

    public void PrintLog(bool isClearScreen, params object?[] objs)
    {
        if (isClearScreen) mLines.Clear();
        var text = string.Join(", ", objs.Select(o => o?.ToString() ?? ""));
        if (!AppInfo.IsPlaying) return;
        if (mLines.Count > MaxLinesBeforeDrop) mLines.RemoveAt(0);
        mLines.Add(text);
    }

    protected override void OnOverlay()
    {
        if (!isShowMsgOnScreen) return;
        _style ??= new OverlayStyle { TextColor = Color.Red, FontSize = 20, Background = null, Wrap = true, Padding = 2f };
        var width = Screen.Width;
        var heights = mLines.Select(l => Overlay.CalcHeight(l, width - 20f, _style)).ToArray();
        var view = new Rect(0f, 0f, width - 20f, heights.Sum());
        scrollPosition = Overlay.BeginScrollView(new Rect(0f, 0f, width, Screen.Height), scrollPosition, view);
        var y = 0f;
        for (var i = 0; i < mLines.Count; i++)
        {
            Overlay.Label(new Rect(0f, y, view.Width, heights[i]), mLines[i], _style);
            y += heights[i];
        }
        Overlay.EndScrollView();
    }

    protected override void OnAppQuit()
    {
        if (!AppInfo.IsEditor) WriteLog();
        EngineLog.MessageReceived -= HandleLog;
    }

    protected override void OnDestroyed() => EngineLog.MessageReceived -= HandleLog;

    /// <summary>Appends each waiting entry and a line feed (a new file starts with a byte-order mark); a failure stops and reaches the caller.</summary>
    internal void WriteLog()
    {
        if (mWriteTxt.Count == 0 || fullFileName.Length == 0) return;
        while (mWriteTxt.Count > 0)
        {
            var entry = mWriteTxt[0];
            using (var writer = new StreamWriter(fullFileName, append: true, new UTF8Encoding(true)))
            {
                writer.Write(entry + "\n");
            }
            mFullInfo += entry + "\n";
            _written.Add(entry);
            mWriteTxt.RemoveAt(0);
        }
    }
}
