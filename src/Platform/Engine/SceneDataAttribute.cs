namespace Platform.Engine;

/// <summary>
/// Marks a non-public field, or a property with a setter, as part of a component's scene data: scene and
/// template documents bind it and cloning copies it, as they do with public fields.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SceneDataAttribute : Attribute
{
}
