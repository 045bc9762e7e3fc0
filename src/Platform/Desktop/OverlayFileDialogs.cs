using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Desktop;

/// <summary>
/// File dialogs drawn by the overlay, for desktops without the system's common dialogs: a modal window
/// with the folder, its list (folders, then files of the chosen type), a name field, the type choice and
/// the two buttons; Enter accepts and Escape cancels. Saving over a file that exists asks first. The game
/// goes on behind it; the answer is posted to the main thread's queue, so it runs at the start of a frame.
/// </summary>
public sealed class OverlayFileDialogs : IFileDialogBackend
{
    private const int WindowId = 0x46444C47;
    private const float Row = 40f;

    private FileDialogBrowser? _browser;
    private Action<string?>? _answer;
    private Vector2 _scroll;

    public bool AnswersAtOnce => false;

    /// <summary>The dialog open now, or null; tests and tools read and drive it.</summary>
    public FileDialogBrowser? Current => _browser;

    public void Show(FileDialogRequest request, Action<string?> answer)
    {
        _browser = new FileDialogBrowser(request);
        _answer = answer;
        _scroll = Vector2.Zero;
        Overlay.Overlay.Register(Draw, order: 10000);
    }

    private void Draw()
    {
        var b = _browser;
        if (b == null) return;
        if (!b.IsDone)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) b.Cancel();
            else if (Input.GetKeyDown(KeyCode.Enter) && b.PendingOverwrite == null) b.Accept();
        }
        if (!b.IsDone)
        {
            var w = Math.Min(900f, Screen.Width - 40f);
            var h = Math.Min(760f, Screen.Height - 40f);
            var rect = new Rect((Screen.Width - w) / 2f, (Screen.Height - h) / 2f, w, h);
            if (b.PendingOverwrite is { } pending) Overlay.Overlay.ModalWindow(WindowId + 1, Centered(Math.Min(720f, w), 220f), _ => Confirm(b, pending), b.Title);
            else Overlay.Overlay.ModalWindow(WindowId, rect, _ => Body(b, w - 16f, h - Overlay.Overlay.Skin.WindowTitleHeight), b.Title);
        }
        if (b.IsDone) Close(b.Result);
    }

    private static Rect Centered(float w, float h) => new((Screen.Width - w) / 2f, (Screen.Height - h) / 2f, w, h);

    private void Body(FileDialogBrowser b, float width, float height)
    {
        const float x = 8f;
        var y = 4f;
        Overlay.Overlay.Label(new Rect(x, y, width, Row), b.Folder);
        y += Row + 4f;

        var listHeight = Math.Max(Row, height - y - Row * 3f - 40f);
        var view = new Rect(0f, 0f, width - 12f, Row * b.Entries.Count);
        _scroll = Overlay.Overlay.BeginScrollView(new Rect(x, y, width, listHeight), _scroll, view);
        FileDialogEntry? picked = null;
        for (var i = 0; i < b.Entries.Count; i++)
        {
            var e = b.Entries[i];
            var label = e.IsFolder ? "[" + e.Name + "]" : e.Name;
            var selected = !e.IsFolder && e.Name == b.FileName;
            if (Overlay.Overlay.Button(new Rect(0f, i * Row, view.Width, Row - 2f), label, selected ? SelectedStyle : ItemStyle)) picked = e;
        }
        Overlay.Overlay.EndScrollView();
        // A second click on the picked file takes it, as a double click would.
        if (picked is { } p)
        {
            if (!p.IsFolder && p.Name == b.FileName) b.Accept();
            else
            {
                b.Pick(p);
                if (p.IsFolder) _scroll = Vector2.Zero;
            }
        }
        y += listHeight + 4f;

        b.FileName = Overlay.Overlay.TextField(new Rect(x, y, width, Row), b.FileName);
        y += Row + 4f;
        var filterWidth = width - 2f * 164f;
        if (Overlay.Overlay.Button(new Rect(x, y, filterWidth, Row), b.Filters.Count > 0 ? b.Filters[b.FilterIndex].Description : ""))
            b.ChooseFilter((b.FilterIndex + 1) % Math.Max(1, b.Filters.Count));
        if (Overlay.Overlay.Button(new Rect(x + filterWidth + 8f, y, 156f, Row), b.Mode == FileDialogMode.Open ? "Open" : "Save")) b.Accept();
        if (Overlay.Overlay.Button(new Rect(x + filterWidth + 172f, y, 156f, Row), "Cancel")) b.Cancel();
        y += Row + 4f;
        if (b.Problem.Length > 0) Overlay.Overlay.Label(new Rect(x, y, width, Row), b.Problem, ProblemStyle);
    }

    private static void Confirm(FileDialogBrowser b, string path)
    {
        Overlay.Overlay.Label(new Rect(8f, 8f, 700f, 90f), $"\"{Path.GetFileName(path)}\" exists already. Replace it?");
        if (Overlay.Overlay.Button(new Rect(8f, 110f, 200f, Row), "Replace")) b.ConfirmOverwrite(true);
        if (Overlay.Overlay.Button(new Rect(224f, 110f, 200f, Row), "Keep it")) b.ConfirmOverwrite(false);
    }

    private void Close(string? result)
    {
        Overlay.Overlay.Unregister(Draw);
        var answer = _answer;
        _browser = null;
        _answer = null;
        if (answer != null) MainThread.Post(() => answer(result));
    }

    private static readonly Overlay.OverlayStyle ItemStyle = new()
    {
        Background = new Color(0.10f, 0.10f, 0.12f, 0.95f),
        HoverBackground = new Color(0.22f, 0.22f, 0.26f, 0.95f),
        Alignment = TextAnchor.MiddleLeft,
        Padding = 6f,
    };

    private static readonly Overlay.OverlayStyle SelectedStyle = new(ItemStyle) { Background = new Color(0.20f, 0.36f, 0.62f, 0.95f) };

    private static readonly Overlay.OverlayStyle ProblemStyle = new() { TextColor = new Color(1f, 0.45f, 0.4f), Padding = 2f };
}
