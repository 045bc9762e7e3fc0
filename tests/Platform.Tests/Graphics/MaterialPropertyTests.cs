/*
 * Checks how materials, property blocks, shader globals, render state and shader descriptions
 * decide what gets drawn. Each test runs inside its own headless player, started with the test
 * instance and disposed after it. Results are observed in three ways: pixels read back from a
 * small render texture, a kernel that records the values it is given, and the device's command
 * log, which shows draw order. Shader globals, registered kernels, registered shaders and sorting
 * layers are set through static calls, so the tests use names of their own for them.
 */
using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Graphics;
using static Platform.Tests.Graphics.RenderScene;

namespace Platform.Tests.Graphics;

public sealed class MaterialPropertyTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// The view is one unit high and, at 32 x 16 pixels, two units wide, so each unit quad fills
    /// one half of the target. Pixel (8, 8) is then the middle of the left quad and (24, 8) the
    /// middle of the right one.
    /// </summary>
    [Fact]
    public void A_property_block_overrides_the_shared_material_for_one_renderer_only()
    {
        var target = new RenderTexture(32, 16, 24);
        var cam = OrthoCamera(target, Color.Black);
        cam.OrthographicSize = 0.5f;
        var shared = new Material { Color = Color.Red };
        var left = Quad("left", new Vector3(-0.5f, 0f, 0f), shared);
        var right = Quad("right", new Vector3(0.5f, 0f, 0f), shared);
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Green);
        right.SetPropertyBlock(block);
        // Reusing the block after handing it over tells a copy from a kept reference: with a
        // reference the right quad would come out blue.
        block.SetColor(Material.ColorProperty, Color.Blue);
        cam.Render();

        var pixels = ReadBack(target);
        AssertColor(new Color32(255, 0, 0, 255), pixels.GetPixel32(8, 8));
        // The block was copied in: changing it afterwards changes nothing.
        AssertColor(new Color32(0, 255, 0, 255), pixels.GetPixel32(24, 8));
        Assert.Equal(Color.Red, shared.Color);
        // The block is filled with a float, a texture and a matrix first, to show that reading a
        // renderer's block into it replaces the contents of each kind and does not merge with
        // them.
        var back = new MaterialPropertyBlock();
        back.SetFloat("_Stale", 1f);
        back.SetTexture("_StaleTex", new Texture2D(1, 1));
        back.SetMatrix("_StaleM", Matrix4x4.Identity);
        right.GetPropertyBlock(back);
        Assert.Equal(Color.Green, back.GetColor(Material.ColorProperty));
        Assert.False(back.HasProperty("_Stale") || back.HasProperty("_StaleTex") || back.HasProperty("_StaleM"));
        // The left renderer was never given a block, so reading it empties the green colour left
        // over from the previous read.
        left.GetPropertyBlock(back);
        Assert.True(back.IsEmpty);
    }

    [Fact]
    public void Values_are_looked_up_in_the_block_then_the_material_then_the_globals_then_the_shader()
    {
        // The names are layered so that each shows one step of the lookup: _A is set only here, _B
        // also on the material, _C on the material and globally, _D globally but not on the
        // material, and _E nowhere.
        var defaults = new ShaderProperties();
        defaults.SetFloat("_A", 1f);
        defaults.SetFloat("_B", 1f);
        defaults.SetFloat("_C", 1f);
        defaults.SetFloat("_D", 1f);
        var shader = new Shader("Test/Lookup", [new ShaderPass("p", "", "void main() {}", RenderState.FullScreen)], "test-lookup", defaults: defaults);
        var seen = new Dictionary<string, float>();
        // The kernel is found by the name given to the shader, so both strings must match for the
        // draw to reach the probe.
        ShaderKernels.Register("test-lookup", new Probe(seen));
        var material = new Material(shader);
        material.SetFloat("_B", 3f);
        material.SetFloat("_C", 3f);
        Shader.SetGlobalFloat("_C", 4f);
        Shader.SetGlobalFloat("_D", 4f);
        Rendering.DrawFullScreen(new RenderTexture(1, 1, 0), material);
        // _C stays 3 because the material beats the global 4, while _D becomes 4 because a global
        // beats the shader's default of 1.
        Assert.Equal(new Dictionary<string, float> { ["_A"] = 1f, ["_B"] = 3f, ["_C"] = 3f, ["_D"] = 4f, ["_E"] = -1f }, seen);
        Assert.Equal(1f, material.GetFloat("_A"));
    }

    /// <summary>
    /// Records what a full-screen draw resolves for each name, and so sees the result of the whole
    /// lookup, where reading the material would not show the globals.
    /// </summary>
    private sealed class Probe(Dictionary<string, float> seen) : ShaderKernel
    {
        public override bool Blit(BlitContext context)
        {
            // The -1 is returned only when no level has the name, which sets _E apart from a value
            // that was found.
            foreach (var name in new[] { "_A", "_B", "_C", "_D", "_E" }) seen[name] = context.Properties.GetFloat(name, -1f);
            return true;
        }
    }

    /// <summary>
    /// The vector holds time / 20, time, 2 x time and 3 x time. Two steps of 0.25 give 0.5 seconds,
    /// hence (0.025, 0.5, 1, 1.5); quarters add up exactly in binary, so the comparison needs no
    /// tolerance.
    /// </summary>
    [Fact]
    public void Time_is_the_frame_clock_for_every_shader()
    {
        _player.Step(0.25f);
        _player.Step(0.25f);
        var time = Shader.GetGlobalVector(Shader.TimeProperty);
        Assert.Equal(FrameClock.Time, time.Y);
        Assert.Equal(new Vector4(0.5f / 20f, 0.5f, 1f, 1.5f), time);
    }

    [Fact]
    public void Renderer_materials_are_its_own_copies_with_the_source_name()
    {
        var shared = new Material(Material.DefaultShader, "Glow") { Color = Color.Red, RenderQueue = 3100 };
        shared.SetMatrix("_M", Matrix4x4.CreateScale(2f));
        var a = Quad("a", Vector3.Zero, shared);
        var b = Quad("b", Vector3.Zero, shared);
        // The first read of Material makes the renderer's copy and later reads return that same
        // copy. Only a is read here, so b still points at the shared material further down.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Equal("Glow", own.Name);
        Assert.Equal((3100, 2f), (own.RenderQueue, own.GetMatrix("_M").M11));
        own.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // A material set on the renderer becomes its own as it is.
        var given = new Material();
        b.Material = given;
        Assert.Same(given, b.Material);
        Assert.Same(given, b.SharedMaterial);

        // The vector packs scale in X and Y and offset in Z and W, so setting one half must keep
        // the other. The scale is still its default of 1.
        own.MainTextureOffset = new Vector2(0.25f, -1f);
        Assert.Equal(new Vector4(1f, 1f, 0.25f, -1f), own.GetVector("_MainTex_ST"));
        own.SetTextureScale(Material.MainTextureProperty, new Vector2(2f, 3f)); // the offset stays
        Assert.Equal(new Vector4(2f, 3f, 0.25f, -1f), own.GetVector("_MainTex_ST"));
    }

    [Fact]
    public void Render_state_overrides_from_material_values()
    {
        var material = new Material();
        material.SetInt(RenderState.SrcBlendProperty, (int)BlendFactor.SrcAlpha);
        material.SetInt(RenderState.DstBlendProperty, (int)BlendFactor.OneMinusSrcAlpha);
        material.SetInt(RenderState.CullProperty, (int)CullMode.Off);
        material.SetInt(RenderState.ZWriteProperty, 0);
        // Blend factors, culling and depth writing come from the material's integers, with 0
        // turning depth writing off. The depth test is not set there and stays LessEqual from the
        // opaque state.
        var state = RenderState.Opaque.With(material);
        Assert.Equal(new RenderState(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, CullMode.Off, false, DepthTest.LessEqual), state);
        Assert.True(state.Blends);
        Assert.False(RenderState.Opaque.Blends);
    }

    /// <summary>
    /// Within queue 2000 the nearer quad draws first, within queue 3000 the farther one. Each other
    /// key is set against distance: "glass ordered" is the nearest glass yet draws before the rest
    /// through order -1, and the front layer quad is the farthest yet draws last.
    /// </summary>
    [Fact]
    public void Renderers_sort_by_queue_then_layer_then_order_then_distance()
    {
        var cam = OrthoCamera(new RenderTexture(4, 4, 24), Color.Black);
        Material Queue(int q) => new() { RenderQueue = q };
        // Made in the opposite order to the one they draw in.
        Quad("glass near", new Vector3(0f, 0f, 1f), Queue(3000));
        Quad("glass far", new Vector3(0f, 0f, 5f), Queue(3000));
        Quad("opaque far", new Vector3(0f, 0f, 5f), Queue(2000));
        Quad("opaque near", new Vector3(0f, 0f, 1f), Queue(2000));
        Quad("glass ordered", new Vector3(0f, 0f, 0f), Queue(3000)).SortingOrder = -1;
        SortingLayers.Set("Front", 10);
        // A later layer wins over a lower order.
        var front = Quad("glass front layer", new Vector3(0f, 0f, 9f), Queue(3000));
        front.SortingLayerName = "Front";
        front.SortingOrder = -2;
        Quad("background", new Vector3(0f, 0f, 0f), Queue(1000));
        // Empties the log so that it holds only the commands of the render that follows.
        Device.ClearCommands();
        cam.Render();
        var order = Device.Commands.Where(c => c.Kind == GraphicsCommandKind.DrawMesh).Select(c => c.Detail).ToArray();
        Assert.Equal(new[] { "background", "opaque near", "opaque far", "glass ordered", "glass far", "glass near", "glass front layer" }, order);
    }

    /// <summary>
    /// Each case breaks one rule and expects a message naming the culprit: the key, the enum type
    /// or the pass index. The cull value "7" matters because .NET enum parsing accepts numeric
    /// text, so the reader has to reject undefined values itself.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{\"name\": \"S\"}", "has no passes")]
    [InlineData("{\"name\": \"S\", \"passes\": [{\"name\": \"p\"}]}", "no fragment source")]
    [InlineData("{\"name\": \"S\", \"passes\": [{\"fragment\": \"x\", \"blend\": [\"One\"]}]}", "\"blend\"")]
    [InlineData("{\"name\": \"S\", \"passes\": [{\"fragment\": \"x\", \"cull\": \"Sideways\"}]}", "CullMode")]
    [InlineData("{\"name\": \"S\", \"passes\": [{\"fragment\": \"x\", \"cull\": \"7\"}]}", "CullMode")]
    [InlineData("{\"name\": \"S\", \"properties\": {\"_A\": \"red\"}, \"passes\": [{\"fragment\": \"x\"}]}", "\"_A\"")]
    [InlineData("{\"name\": \"S\", \"passes\": [3]}", "pass 0 is not an object")]
    [InlineData("{\"name\": \"S\", \"passes\": [{\"fragment\": \"x\", \"zwrite\": 1}]}", "\"zwrite\"")]
    [InlineData("{\"name\": \"S\", \"passes\": [{\"fragment\": \"x\", \"ztest\": \"Sometimes\"}]}", "DepthTest")]
    [InlineData("{\"name\": \"S\", \"passes\": [{\"fragment\": 5}]}", "\"fragment\" must be a text or an array of lines")]
    [InlineData("{\"name\": \"S\", \"passes\": [{\"fragment\": [\"a\", 1]}]}", "\"fragment\" lines must be texts")]
    [InlineData("{\"name\": \"S\", \"passes\": [{\"fragment\": \"x\"}, {\"fragment\": \"\"}]}", "pass 1 has no fragment source")]
    public void Malformed_shader_descriptions_are_refused_with_the_reason(string json, string reason)
    {
        var ex = Assert.Throws<InvalidDataException>(() => ShaderReader.Read(Encoding.UTF8.GetBytes(json), "fallback"));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void A_shader_description_gives_passes_state_kernel_and_defaults()
    {
        var json = """
            {"name": "Fx/Ink", "kernel": "ink", "queue": 3000, "properties": {"_Coe": 0.07, "_Tint": [1, 0, 0, 1]},
             "passes": [{"name": "grow", "fragment": ["line one", "line two"], "blend": ["One", "One"], "cull": "Off", "zwrite": false, "ztest": "Always"},
                        {"fragment": "plain", "vertex": "custom"}]}
            """;
        var shader = ShaderReader.Read(Encoding.UTF8.GetBytes(json), "fallback");
        // Registration has to come before the lookups by name below, both Shader.Find and the
        // Material constructor that takes a name.
        Shader.Register(shader);
        Assert.Same(shader, Shader.Find("Fx/Ink"));
        Assert.Equal(("ink", 3000, 2), (shader.KernelName, shader.RenderQueue, shader.PassCount));
        Assert.Equal("line one\nline two", shader.Passes[0].FragmentSource);
        Assert.Equal(new RenderState(BlendFactor.One, BlendFactor.One, CullMode.Off, false, DepthTest.Always), shader.Passes[0].State);
        // The second pass names no state and no default was passed to the reader, so it gets the
        // opaque state. Its missing name becomes its index, "1".
        Assert.Equal(RenderState.Opaque, shader.Passes[1].State);
        Assert.Equal(("1", "custom"), (shader.Passes[1].Name, shader.Passes[1].VertexSource));
        Assert.Equal(0, shader.FindPass("GROW"));
        var material = new Material("Fx/Ink");
        Assert.Equal(0.07f, material.GetFloat("_Coe"), 5);
        Assert.Equal(Color.Red, material.GetColor("_Tint"));
        // Without a name, queue or kernel the shader takes the fallback name, 2000 and none; a pass without
        // state takes the reader's default; "Off" blends nothing, names are read in any case; comments and
        // trailing commas are allowed.
        var plain = ShaderReader.Read(Encoding.UTF8.GetBytes("""
            {"name": "", "queue": "late", // a comment
             "passes": [{"fragment": "a"}, {"fragment": "b", "blend": "Off", "cull": "front", "ztest": "less"},],}
            """), "fallback", RenderState.Transparent);
        // An empty name counts as missing, and a queue that is not a number falls back to 2000 and
        // is not refused.
        Assert.Equal(("fallback", 2000, null), (plain.Name, plain.RenderQueue, plain.KernelName));
        Assert.Equal(RenderState.Transparent, plain.Passes[0].State);
        // Keys that are present replace single fields of the default state; depth writing is not
        // mentioned, so it stays as in the transparent state.
        Assert.Equal(RenderState.Transparent with { Source = BlendFactor.One, Destination = BlendFactor.Zero, Cull = CullMode.Front, DepthTest = DepthTest.Less },
            plain.Passes[1].State);
        Assert.Equal(("0", ""), (plain.Passes[0].Name, plain.Passes[0].VertexSource));

        // Every built-in shader reads, and unknown names fall back to the unlit one.
        foreach (var name in new[] { "Unlit", "Internal/VertexColor", "Hidden/BlitCopy", "Hidden/BoxBlur" }) Assert.NotNull(Shader.Find(name));
        Assert.Equal("Unlit", new Material("No/Such").Shader.Name);
    }
}
