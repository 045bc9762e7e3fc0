/*
 * Checks that a health bar's two colour sprites are loaded through SyncAddressables once each,
 * however often the colour is switched, and that their handles leave its table when the bar is
 * destroyed. The test packs two tiny one-colour PNGs under the keys the bar asks for, builds the
 * bar's objects by hand, switches back and forth, then reads the table by key.
 */
using DAvav;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;
using Velmar.Tests.host;

namespace Velmar.Tests.world.cameras;

public sealed class HealthBarSpriteTests : HostContentFixture
{
    private static byte[] Png(Color color)
    {
        var t = new Texture2D(2, 2);
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 2; x++)
                t.SetPixel(x, y, color);
        return t.EncodeToPNG();
    }

    [Fact]
    public void The_health_colours_load_once_per_bar_and_are_given_back_with_it()
    {
        PackAndInit("""
            {"file": "sprites/common/green.png", "key": "sprites/common/血条绿色"},
            {"file": "sprites/common/red.png", "key": "sprites/common/血条红色"}
            """, ("sprites/common/green.png", Png(new Color(0f, 1f, 0f))), ("sprites/common/red.png", Png(new Color(1f, 0f, 0f))));
        var root = new SceneObject("bar");
        var canvas = new SceneObject("Canvas");
        canvas.Transform.SetParent(root.Transform);
        var fill = new SceneObject("Img_BaseBar");
        fill.Transform.SetParent(canvas.Transform);
        var image = fill.AddComponent<CanvasImage>();
        var bar = root.AddComponent<LBloodStrip>();

        // Ten switches, the last to false, so red is the colour read back below. A load for every
        // switch would leave five handles under each key and fail Assert.Single.
        for (var i = 0; i < 5; i++)
        {
            bar.SetHpBarSprite(true);
            bar.SetHpBarSprite(false);
        }
        Assert.Equal(new Color32(255, 0, 0, 255), image.Sprite!.Texture.GetPixel32(0, 0));
        Assert.Single(SyncAddressables.operationHandlepDict["sprites/common/血条绿色"]);
        Assert.Single(SyncAddressables.operationHandlepDict["sprites/common/血条红色"]);

        EngineObject.DestroyNow(root);
        Assert.False(SyncAddressables.operationHandlepDict.ContainsKey("sprites/common/血条绿色"));
        Assert.False(SyncAddressables.operationHandlepDict.ContainsKey("sprites/common/血条红色"));
    }
}
