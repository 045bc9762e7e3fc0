using System.Numerics;
using System.Text.RegularExpressions;
using Platform.Engine;
using Platform.Graphics;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The GL programs of shader passes, compiled on first use. A pass's uniforms are read from its GLSL
/// declarations and filled from the draw's values by name: floats, ints, vectors (colours), matrices and
/// textures; "_MainTex" is texture unit 0, the batch's own texture.
/// </summary>
internal sealed partial class GlShaders : IDisposable
{
    public const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly Dictionary<(Shader Shader, int Pass), Program> _programs = new();
    private Program? _copy;

    [GeneratedRegex(@"uniform\s+(float|int|vec2|vec3|vec4|mat4|sampler2D)\s+(\w+)\s*;")]
    private static partial Regex UniformPattern();

    public Program Copy => _copy ??= Get(Shader.Find("Hidden/BlitCopy")!, 0);

    public Program Get(Shader shader, int pass)
    {
        if (_programs.TryGetValue((shader, pass), out var program)) return program;
        program = Compile(shader, pass);
        _programs[(shader, pass)] = program;
        return program;
    }

    private static Program Compile(Shader shader, int pass)
    {
        var p = shader.Passes[pass];
        var vertex = string.IsNullOrWhiteSpace(p.VertexSource) ? StandardVertex : p.VertexSource;
        var loaded = RL.LoadShaderFromMemory(vertex, p.FragmentSource);
        if (!RL.IsShaderValid(loaded) || loaded.Id == Raylib_cs.Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"Pass {pass} (\"{p.Name}\") of shader \"{shader.Name}\" did not compile; it draws with the default shader.");
            return new Program(loaded, Array.Empty<Uniform>(), owned: false);
        }
        var uniforms = new List<Uniform>();
        foreach (Match m in UniformPattern().Matches(vertex + "\n" + p.FragmentSource))
        {
            var name = m.Groups[2].Value;
            if (name == "mvp" || uniforms.Any(u => u.Name == name)) continue;
            var loc = RL.GetShaderLocation(loaded, name);
            if (loc >= 0) uniforms.Add(new Uniform(m.Groups[1].Value, name, loc));
        }
        unsafe
        {
            // The batch binds its texture to unit 0 and tells the program through this slot.
            var main = RL.GetShaderLocation(loaded, Platform.Graphics.Material.MainTextureProperty);
            if (main >= 0) loaded.Locs[(int)Raylib_cs.ShaderLocationIndex.MapAlbedo] = main;
        }
        return new Program(loaded, uniforms.ToArray(), owned: true);
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
            if (p.Owned) RL.UnloadShader(p.Shader);
        _programs.Clear();
        _copy = null;
    }

    public readonly record struct Uniform(string Type, string Name, int Location);

    public sealed class Program(Raylib_cs.Shader shader, Uniform[] uniforms, bool owned)
    {
        // The GL textures of this draw's samplers, by uniform; reused so that a draw allocates nothing.
        private readonly uint[] _textureIds = new uint[uniforms.Length];

        public Raylib_cs.Shader Shader { get; } = shader;
        public Uniform[] Uniforms { get; } = uniforms;
        public bool Owned { get; } = owned;

        /// <summary>Fills every declared uniform; names no value sets read 0, except "_Color" (white) and "*_ST" (no scale or offset).</summary>
        public void SetUniforms(PropertyReader values, Func<Texture?, uint> textureOf)
        {
            // Every texture is uploaded before the first is bound: an upload can flush the batch (a texture
            // whose size changed is replaced), and a flush forgets the extra texture units bound before it.
            for (var i = 0; i < Uniforms.Length; i++)
                if (IsExtraSampler(Uniforms[i])) _textureIds[i] = textureOf(values.GetTexture(Uniforms[i].Name));
            for (var i = 0; i < Uniforms.Length; i++)
            {
                var u = Uniforms[i];
                switch (u.Type)
                {
                    case "float":
                        RL.SetShaderValue(Shader, u.Location, values.GetFloat(u.Name), Raylib_cs.ShaderUniformDataType.Float);
                        break;
                    case "int":
                        RL.SetShaderValue(Shader, u.Location, (int)values.GetFloat(u.Name), Raylib_cs.ShaderUniformDataType.Int);
                        break;
                    case "vec2":
                        var v2 = Vector(values, u.Name);
                        RL.SetShaderValue(Shader, u.Location, new Vector2(v2.X, v2.Y), Raylib_cs.ShaderUniformDataType.Vec2);
                        break;
                    case "vec3":
                        var v3 = Vector(values, u.Name);
                        RL.SetShaderValue(Shader, u.Location, new Vector3(v3.X, v3.Y, v3.Z), Raylib_cs.ShaderUniformDataType.Vec3);
                        break;
                    case "vec4":
                        RL.SetShaderValue(Shader, u.Location, Vector(values, u.Name), Raylib_cs.ShaderUniformDataType.Vec4);
                        break;
                    case "mat4":
                        // Our matrices take row vectors; GLSL's "m * v" then needs the transpose.
                        RL.SetShaderValueMatrix(Shader, u.Location, Matrix4x4.Transpose(values.GetMatrix(u.Name)));
                        break;
                    case "sampler2D" when IsExtraSampler(u):
                        var texture = values.GetTexture(u.Name);
                        RL.SetShaderValueTexture(Shader, u.Location, new Raylib_cs.Texture2D { Id = _textureIds[i], Width = texture?.Width ?? 1, Height = texture?.Height ?? 1, Mipmaps = 1 });
                        break;
                }
            }
        }

        // "_MainTex" is the batch's own texture, on unit 0.
        private static bool IsExtraSampler(Uniform u) => u.Type == "sampler2D" && u.Name != Platform.Graphics.Material.MainTextureProperty;

        private static Vector4 Vector(PropertyReader values, string name) => values.GetVector(name,
            name == Platform.Graphics.Material.ColorProperty ? Vector4.One : name.EndsWith("_ST", StringComparison.Ordinal) ? new Vector4(1f, 1f, 0f, 0f) : Vector4.Zero);
    }
}
