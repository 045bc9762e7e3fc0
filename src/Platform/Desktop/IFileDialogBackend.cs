namespace Platform.Desktop;

/// <summary>
/// Shows file dialogs. <see cref="Show"/> calls its answer exactly once, on the main thread, with the full
/// path chosen or null for a cancel or a failure; a backend whose <see cref="AnswersAtOnce"/> is true has
/// called it before <see cref="Show"/> returns (a system dialog that blocks, or no dialog at all).
/// </summary>
public interface IFileDialogBackend
{
    bool AnswersAtOnce { get; }

    void Show(FileDialogRequest request, Action<string?> answer);
}
