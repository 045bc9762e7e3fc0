using Platform.Graphics;

/// <summary>A batch of mesh filters to combine, kept for the script module.</summary>
public class CombineInfo
{
    public bool isRuntime;
    public bool isCombine;
    public Material? material;
    public List<MeshFilter> list = new();
}
