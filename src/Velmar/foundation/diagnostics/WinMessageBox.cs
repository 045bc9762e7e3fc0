using System.Diagnostics;
using System.Runtime.InteropServices;

/// <summary>
/// A few Windows system calls for desktop builds: a message box and the process's top-level window.
/// On other systems the window search answers zero and the message box is not available.
/// </summary>
public static class WinMessageBox
{
    public delegate bool EnumWindowsProc(IntPtr hwnd, uint lParam);

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    public static extern int MessageBoxW(IntPtr hwnd, string text, string caption, uint type);

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    public static extern bool EnumWindows(EnumWindowsProc lpEnumFunc, uint lParam);

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    public static extern IntPtr GetParent(IntPtr hWnd);

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    public static extern uint GetWindowThreadProcessId(IntPtr hWnd, ref uint lpdwProcessId);

    [DllImport("kernel32.dll")]
    public static extern void SetLastError(uint dwErrCode);

    /// <summary>The current process's top-level window, or zero.</summary>
    public static IntPtr GetProcessWnd()
    {
        if (!OperatingSystem.IsWindows()) return IntPtr.Zero;
        return FindProcessWindow(new SystemWindows(), (uint)Environment.ProcessId);
    }

    /// <summary>The search itself, over any window system (tests give a fake one).</summary>
    internal static IntPtr FindProcessWindow(IWindowSystem system, uint processId)
    {
        var found = IntPtr.Zero;
        var completed = system.EnumWindows((hwnd, _) =>
        {
            if (system.GetParent(hwnd) != IntPtr.Zero) return true;
            uint pid = 0;
            system.GetWindowThreadProcessId(hwnd, ref pid);
            if (pid != processId) return true;
            found = hwnd;
            system.SetLastError(0);
            return false;
        }, 0);
        if (completed || system.GetLastError() != 0) return IntPtr.Zero;
        return found;
    }

    internal interface IWindowSystem
    {
        bool EnumWindows(EnumWindowsProc proc, uint lParam);
        IntPtr GetParent(IntPtr hWnd);
        uint GetWindowThreadProcessId(IntPtr hWnd, ref uint processId);
        void SetLastError(uint code);
        int GetLastError();
    }

    private sealed class SystemWindows : IWindowSystem
    {
        public bool EnumWindows(EnumWindowsProc proc, uint lParam) => WinMessageBox.EnumWindows(proc, lParam);
        public IntPtr GetParent(IntPtr hWnd) => WinMessageBox.GetParent(hWnd);
        public uint GetWindowThreadProcessId(IntPtr hWnd, ref uint processId) => WinMessageBox.GetWindowThreadProcessId(hWnd, ref processId);
        public void SetLastError(uint code) => WinMessageBox.SetLastError(code);
        public int GetLastError() => Marshal.GetLastSystemError();
    }
}
