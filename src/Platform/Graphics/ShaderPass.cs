namespace Platform.Graphics;

/// <summary>
/// One pass of a shader: GLSL 330 sources for the window (an empty vertex source takes the standard one)
/// and the state it draws with. Vertex positions reach the vertex stage in world space, with "mvp" mapping
/// them to clip space; full-screen passes get a unit quad whose texture coordinates run 0 to 1.
/// </summary>
public sealed record ShaderPass(string Name, string VertexSource, string FragmentSource, RenderState State);
