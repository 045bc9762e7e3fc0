/*
 * Drives the error dialog through its real buttons and checks what a user would see, then tests
 * the search for the process's main window against a fake window list. The constructor calls
 * Create once, which builds the dialog hidden; ShowDialog adds an error and reveals it, the paging
 * buttons move through the cached errors, and closing hides the dialog, empties the cache and runs
 * the callback counted in _closed. The order matters: the buttons and texts exist only after
 * Create.
 */
using Platform.Engine;
using Platform.EngineUI;

namespace Velmar.Tests.foundation.diagnostics;

public class ExceptionDialogTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the player is already running when
    /// Create builds scene objects.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();
    private readonly ExceptionDialog _dialog = new();
    private int _closed;

    public ExceptionDialogTests() => _dialog.Create("title", "", "确定", () => _closed++);

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Snapshot of what paging changes: whether each paging button is visible, and the message with
    /// its stack. Comparing all three at once catches a button left in the wrong state.
    /// </summary>
    private (bool Previous, bool Next, string Message) State() =>
        (_dialog.PreviousButton!.SceneObject.ActiveSelf, _dialog.NextButton!.SceneObject.ActiveSelf, _dialog.MessageText!.Text);

    [Fact]
    public void Built_hidden_with_its_layout()
    {
        var root = _dialog.Root!;
        Assert.False(root.ActiveSelf);
        Assert.Equal(new[] { "Text", "Button", "PreviousButton", "NextButton", "Scroll View" },
            root.Transform.Children.Select(c => c.SceneObject.Name));
        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal((10000, CanvasScaleMode.ScaleWithScreenSize, 0f), (canvas.SortingOrder, canvas.ScaleMode, canvas.MatchWidthOrHeight));
        Assert.NotNull(root.Transform.Find("Scroll View/Viewport/Content/Text"));
        // The dialog is still hidden at this point, so the search has to include inactive objects.
        Assert.Equal("上一条错误", root.Transform.Find("PreviousButton")!.SceneObject.GetComponentInChildren<CanvasText>(true)!.Text);
        Assert.True(root.Scene.IsKeptScene);
    }

    [Fact]
    public void Pages_through_the_errors_in_order_of_arrival()
    {
        _dialog.ShowDialog("A", "sa");
        Assert.True(_dialog.Root!.ActiveSelf);
        Assert.Equal((false, false, "A\n\n堆栈信息:\nsa"), State());
        // A new error does not move the view: A stays on screen and only the next button appears.
        _dialog.ShowDialog("B", "sb");
        Assert.Equal((false, true, "A\n\n堆栈信息:\nsa"), State());
        _dialog.NextButton!.OnClick.Invoke();
        Assert.Equal((true, false, "B\n\n堆栈信息:\nsb"), State());
        _dialog.PreviousButton!.OnClick.Invoke();
        Assert.Equal((false, true, "A\n\n堆栈信息:\nsa"), State());
        // A known error opens at the current position and changes nothing.
        _dialog.NextButton.OnClick.Invoke();
        // The text alone identifies an error, so the new stack "other" is dropped and the view
        // stays on B.
        _dialog.ShowDialog("A", "other");
        Assert.Equal((true, false, "B\n\n堆栈信息:\nsb"), State());
        Assert.Equal(2, _dialog.logCache.Count);
        _dialog.PreviousButton.OnClick.Invoke();
        Assert.Equal((false, true, "A\n\n堆栈信息:\nsa"), State());

        // In the middle of three both ways are open; "next" stops at the last.
        _dialog.ShowDialog("C", "sc");
        Assert.Equal((false, true, "A\n\n堆栈信息:\nsa"), State());
        _dialog.NextButton.OnClick.Invoke();
        Assert.Equal((true, true, "B\n\n堆栈信息:\nsb"), State());
        // The first click reaches C, the second has nowhere to go. One step back then lands on B,
        // which shows the position did not run past the end.
        _dialog.NextButton.OnClick.Invoke();
        _dialog.NextButton.OnClick.Invoke();
        Assert.Equal((true, false, "C\n\n堆栈信息:\nsc"), State());
        _dialog.PreviousButton.OnClick.Invoke();
        Assert.Equal((true, true, "B\n\n堆栈信息:\nsb"), State());
    }

    [Fact]
    public void Closing_empties_the_list_and_calls_back_once()
    {
        _dialog.ShowDialog("A", "sa");
        _dialog.ShowDialog("B", "sb");
        // Closed from the second page on purpose: C must then open as the first and only page, so
        // closing has to reset the position as well as the cache.
        _dialog.NextButton!.OnClick.Invoke();
        _dialog.CloseButton!.OnClick.Invoke();
        Assert.Equal(1, _closed);
        Assert.False(_dialog.Root!.ActiveSelf);
        Assert.Empty(_dialog.logCache);
        _dialog.ShowDialog("C", "sc");
        Assert.Equal((false, false, "C\n\n堆栈信息:\nsc"), State());
    }

    [Fact]
    public void Create_again_rebinds_the_actions_and_keeps_one_dialog()
    {
        var root = _dialog.Root;
        var second = 0;
        // The second Create reuses the root and swaps texts and callback. With the old listener
        // still attached, _closed would become 1 and the listener count 2.
        _dialog.Create("t2", "m2", "ok", () => second++);
        Assert.Same(root, _dialog.Root);
        Assert.Equal("t2", _dialog.TitleText!.Text);
        _dialog.CloseButton!.OnClick.Invoke();
        Assert.Equal((0, 1), (_closed, second));
        Assert.Equal(1, _dialog.CloseButton.OnClick.ListenerCount);
    }

    /// <summary>
    /// Replaces the system's window calls with a fixed list. Enumeration stops and returns false as
    /// soon as the callback does, as the Windows function does.
    /// </summary>
    private sealed class FakeWindows(params (IntPtr Hwnd, IntPtr Parent, uint Pid)[] windows) : WinMessageBox.IWindowSystem
    {
        /// <summary>
        /// Starts non-zero, so a search that reads the error without first clearing it through
        /// SetLastError would see a stale failure.
        /// </summary>
        public int LastError = 5;
        public bool EnumWindows(WinMessageBox.EnumWindowsProc proc, uint lParam)
        {
            foreach (var w in windows)
                if (!proc(w.Hwnd, lParam)) return false;
            return true;
        }
        public IntPtr GetParent(IntPtr hWnd) => windows.First(w => w.Hwnd == hWnd).Parent;
        public uint GetWindowThreadProcessId(IntPtr hWnd, ref uint processId)
        {
            processId = windows.First(w => w.Hwnd == hWnd).Pid;
            return 1;
        }
        public void SetLastError(uint code) => LastError = (int)code;
        public int GetLastError() => LastError;
    }

    [Fact]
    public void Process_window_search()
    {
        Assert.Equal(IntPtr.Zero, WinMessageBox.FindProcessWindow(new FakeWindows(), 7));
        Assert.Equal(IntPtr.Zero, WinMessageBox.FindProcessWindow(new FakeWindows((1, 0, 8)), 7));
        // Window 1 belongs to another process and window 2 has a parent, so both are passed over.
        // Windows 3 and 4 both qualify, and the first one found wins.
        Assert.Equal((IntPtr)3, WinMessageBox.FindProcessWindow(new FakeWindows((1, 0, 8), (2, 9, 7), (3, 0, 7), (4, 0, 7)), 7));
        Assert.Equal(IntPtr.Zero, WinMessageBox.GetProcessWnd());
    }
}
