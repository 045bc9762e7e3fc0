namespace Platform.Graphics;

public enum GraphicsCommandKind
{
    SetTarget,
    Clear,
    DrawMesh,
    DrawLines,
    DrawText,
    Blit,
    ReadPixels,
    Note,
}

/// <summary>
/// One thing the headless device did, as tests read it: the kind, the target's name ("screen" for the
/// screen), a detail (what was drawn, the note's text), and the material and pass when one was used.
/// </summary>
public sealed record GraphicsCommand(GraphicsCommandKind Kind, string Target, string Detail, Material? Material = null, int Pass = 0)
{
    public override string ToString() => Material == null ? $"{Kind} {Target} {Detail}" : $"{Kind} {Target} {Detail} [{Material.Name}#{Pass}]";
}
