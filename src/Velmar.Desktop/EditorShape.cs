using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Desktop;

/// <summary>
/// The look of the authoring tools' sample templates, which their documents cannot draw by themselves: a
/// primitive of one colour (<see cref="Shape"/> names it: "Cube", "Sphere" …), and the colour and line
/// height of a text on the same object.
/// </summary>
public sealed class EditorShape : Behaviour
{
    [SceneData]
    public string Shape { get; set; } = "";

    [SceneData]
    public Color Color { get; set; } = Color.White;

    [SceneData]
    public Color TextColor { get; set; } = Color.Black;

    [SceneData]
    public float TextSize { get; set; } = 1f;

    protected override void OnCreate()
    {
        if (Enum.TryParse<PrimitiveType>(Shape, ignoreCase: false, out var type))
        {
            SceneObject.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(type);
            SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color };
        }
        if (SceneObject.GetComponent<TextRenderer>() is { } text)
        {
            text.Color = TextColor;
            text.CharacterSize = TextSize;
        }
    }
}
