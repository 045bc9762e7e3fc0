/*
 * Packs one shader asset, loads it through ContentSystem and checks that a material created by
 * shader name gets that same loaded object.
 */
using Platform.Content;
using Platform.Graphics;

namespace Platform.Tests.Content;

public sealed class ShaderContentTests : ContentFixture
{
    [Fact]
    public void A_shader_asset_loads_from_content_and_materials_find_it_by_name()
    {
        Pack("""{"file": "shaders/glow.shader.json", "bundle": "shaders"}""",
            ("shaders/glow.shader.json", Utf8("""{"name": "Fx/Glow", "kernel": "copy", "passes": [{"fragment": ["#version 330", "out vec4 finalColor;", "void main() { finalColor = vec4(1.0); }"]}]}""")));
        ContentSystem.ContentRoot = Served;
        Wait(ContentSystem.InitializeAsync());
        var shader = Wait(ContentSystem.LoadAssetAsync<Shader>("shaders/glow"));
        Assert.Equal(("Fx/Glow", "copy", 1), (shader.Name, shader.KernelName, shader.PassCount));
        // The lookup goes by the name inside the JSON, "Fx/Glow", not by the content key
        // "shaders/glow".
        Assert.Same(shader, new Material("Fx/Glow").Shader);
    }
}
