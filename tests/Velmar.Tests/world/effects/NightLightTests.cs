/*
 * Checks how the town, homeland and fight lights are switched, tweened and moved. A test builds
 * lamps, hands them to a manager, calls OpenAllLight or ClosedAllLight and runs frames of 0.1 s,
 * then reads the intensity and light position back from the lamps' materials. The managers report
 * through the static NotiCenter, so the constructor and Dispose clear its listeners and _events
 * records what one test raised. Managers whose lists matter at start-up are filled while their
 * object is inactive and activated afterwards.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;

namespace Velmar.Tests.world.effects;

public sealed class NightLightTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.1 s, so the frame counts below read as tenths of a second.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);
    private readonly List<bool> _events = new();

    public NightLightTests()
    {
        // The listeners are static and would outlive a test, so those left by others are dropped
        // before this one counts events.
        NotiCenter.RemoveAllEventListener();
        NotiCenter.AddEventListener<JsonData?>("openLightChange", d => _events.Add((bool)d!));
    }

    public void Dispose()
    {
        NotiCenter.RemoveAllEventListener();
        _player.Dispose();
    }

    private static MeshRenderer Lamp(string material)
    {
        // The object and its material get the same name, so a lamp can be picked out by the name
        // given here.
        var r = new SceneObject(material).AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name: material);
        return r;
    }

    private static float Intensity(Renderer r) => r.Material!.GetFloat(LightManagerBase.IntensityProperty);

    private LightManager Town(SceneObject shop, Renderer shopLight, params Renderer[] dy)
    {
        var so = new SceneObject("town");
        // The object stays inactive until the lists and targets are filled, so the manager starts
        // with its complete set of lights.
        so.SetActive(false);
        var town = so.AddComponent<LightManager>();
        town.RMainDyRendererList.AddRange(dy);
        // The shop light is both a member of a light group and the special shop light. Opening
        // would light it with its group, which is why a closed shop needs a rule of its own.
        town.RMainKDRendererList.Add(shopLight);
        town.mResourceShop = shop;
        town.mResourceShopLight = shopLight;
        town.mDyTargetLight = new SceneObject("dyLight").Transform;
        town.mYhBgMaterial = Lamp("bg");
        so.SetActive(true);
        _player.RunFrames(1); // starts
        return town;
    }

    [Fact]
    public void Opening_tweens_every_light_but_the_filtered_and_a_closed_shop_stays_dark_after_the_tweens()
    {
        var shop = new SceneObject("shop");
        shop.SetActive(false);
        var shopLight = Lamp("shopLight");
        var a = Lamp("street");
        var kept = Lamp("keep");
        var town = Town(shop, shopLight, a, kept);
        // The shop light is lit from the day before.
        shopLight.Material!.SetFloat(LightManagerBase.IntensityProperty, 0.5f);
        town.OpenAllLight(new List<string> { "keep" });
        // 1.5 s lets the opening tweens finish. The shop light is checked after that, since a
        // tween still running could light it again.
        _player.RunFrames(15);
        Assert.Equal((1f, 0f, 0f), (Intensity(a), Intensity(kept), Intensity(shopLight)));
        Assert.Equal(town.mYhBgNightColor, town.mYhBgMaterial!.Material!.Color);
        // Opening raises one event in all, not one per group or lamp.
        Assert.Equal(new[] { true }, _events);
    }

    [Fact]
    public void Closing_at_once_beats_an_opening_still_running_and_raises_nothing()
    {
        var shop = new SceneObject("shop");
        var a = Lamp("street");
        var town = Town(shop, Lamp("shopLight"), a);
        town.OpenAllLight(null);
        // After 0.3 s the opening tweens are still under way.
        _player.RunFrames(3);
        town.ClosedAllLight();
        // Had the close left those tweens alive, they would have lit the lamp again within these
        // 1.5 s.
        _player.RunFrames(15);
        Assert.Equal(0f, Intensity(a));
        Assert.Equal(town.mYhBgDaytColor, town.mYhBgMaterial!.Material!.Color);
        // The single entry comes from the opening; a close without a time adds no false.
        Assert.Equal(new[] { true }, _events);
    }

    [Fact]
    public void A_timed_close_raises_the_event_once_per_group()
    {
        var town = Town(new SceneObject("shop"), Lamp("shopLight"));
        town.ClosedAllLight(0.5f);
        // Six events come although just one lamp is registered and nothing was opened first, so
        // empty groups count as well.
        Assert.Equal(6, _events.Count(e => !e));

        var home = new SceneObject("home").AddComponent<LightManagerHomeland>();
        _events.Clear();
        home.ClosedAllLight(0.5f);
        // The homeland has seven light groups, hence one event more than the town.
        Assert.Equal(7, _events.Count(e => !e));
    }

    [Fact]
    public void Lights_follow_their_moving_sources_only_while_on()
    {
        var dy = Lamp("dy");
        var yh = Lamp("yh");
        var hd = Lamp("hd");
        var so = new SceneObject("town");
        so.SetActive(false);
        var town = so.AddComponent<LightManager>();
        town.RMainDyRendererList.Add(dy);
        town.RMainYhRendererList.Add(yh);
        town.mYhLightPos = new Vector3(5, 6, 7);
        town.mDyTargetLight = new SceneObject("dyLight").Transform;
        town.mYhTargetLight = new SceneObject("yhLight").Transform;
        town.mHdTargetLight = new SceneObject("hdLight").Transform;
        town.mHdMaterial = hd;
        town.mYhBgMaterial = Lamp("bg");
        so.SetActive(true);
        _player.RunFrames(1);
        // The test sets no position for this group, so the expected value is the manager's own
        // starting one. The next group starts at the mYhLightPos given above.
        Assert.Equal(new Vector4(107f, 17f, 115.8f, 0f), dy.Material!.GetVector(LightManagerBase.LightProperty));
        Assert.Equal(new Vector4(5, 6, 7, 0), yh.Material!.GetVector(LightManagerBase.LightProperty));
        // The sources move while the lights are off, and a frame later the materials must still
        // hold the starting positions.
        town.mDyTargetLight.Position = new Vector3(1, 2, 3);
        town.mYhTargetLight.Position = new Vector3(4, 5, 6);
        town.mHdTargetLight.Position = new Vector3(7, 8, 9);
        _player.RunFrames(1);
        Assert.Equal(107f, dy.Material.GetVector(LightManagerBase.LightProperty).X);
        Assert.Equal(5f, yh.Material.GetVector(LightManagerBase.LightProperty).X);
        town.OpenAllLight(null);
        _player.RunFrames(1);
        Assert.Equal(new Vector4(1, 2, 3, 0), dy.Material.GetVector(LightManagerBase.LightProperty));
        Assert.Equal(new Vector4(4, 5, 6, 0), yh.Material.GetVector(LightManagerBase.LightProperty));
        Assert.Equal(new Vector4(7, 8, 9, 0), hd.Material!.GetVector(LightManagerBase.LightProperty));
        // The manager also publishes the positions it followed, so they must match what the
        // materials received.
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(4, 5, 6)), (town.mCurDyLightPos, town.mCurYhLightPos));
    }

    [Fact]
    public void Homeland_lights_follow_their_own_moving_sources_only_while_on()
    {
        var so = new SceneObject("home");
        so.SetActive(false);
        var home = so.AddComponent<LightManagerHomeland>();
        // One lamp goes into each of three groups, and each group has a source of its own. The
        // sources get a different X below, so a mix-up between groups would show.
        var (kitchenMove, pond, kitchen) = (Lamp("move"), Lamp("pond"), Lamp("kitchen"));
        home.KitchenMoveLightRendererList.Add(kitchenMove);
        home.FishPondRendererList.Add(pond);
        home.KitchenRendererList.Add(kitchen);
        home.mKitchenMoveLight = new SceneObject("a").Transform;
        home.mFishPondMoveLight = new SceneObject("b").Transform;
        home.mKitchenInsideMoveLight = new SceneObject("c").Transform;
        so.SetActive(true);
        home.mKitchenMoveLight.Position = new Vector3(1, 0, 0);
        home.mFishPondMoveLight.Position = new Vector3(2, 0, 0);
        home.mKitchenInsideMoveLight.Position = new Vector3(3, 0, 0);
        _player.RunFrames(1);
        // With the lights off no position has been written, so the vectors are still zero although
        // the sources have moved.
        Assert.All(new[] { kitchenMove, pond, kitchen }, r => Assert.Equal(Vector4.Zero, r.Material!.GetVector(LightManagerBase.LightProperty)));
        home.OpenAllLight(null);
        _player.RunFrames(1);
        Assert.Equal(new[] { 1f, 2f, 3f }, new[] { kitchenMove, pond, kitchen }.Select(r => r.Material!.GetVector(LightManagerBase.LightProperty).X));
        // These seven groups are the ones behind the seven events of a timed close.
        Assert.Equal(7, home.mAlllLight.Count);
    }

    [Fact]
    public void A_timed_close_dims_over_its_time_and_turns_the_background_to_day()
    {
        var shop = new SceneObject("shop");
        var shopLight = Lamp("shopLight");
        var a = Lamp("street");
        var town = Town(shop, shopLight, a);
        town.OpenAllLight(null);
        // 1.2 s is past the end of the opening, so the close starts from full intensity.
        _player.RunFrames(12);
        Assert.Equal((1f, 1f), (Intensity(a), Intensity(shopLight)));   // an open shop's light is lit too
        town.ClosedAllLight(0.5f);
        // The flag turns at once, while the lamps still need their 0.5 s to go dark.
        Assert.False(town.isOpen);
        _player.RunFrames(2);
        // 0.2 s into the close the lamp is between lit and dark, so it dims instead of jumping.
        // Four more frames reach 0.6 s, past the end.
        Assert.InRange(Intensity(a), 0.05f, 0.95f);
        _player.RunFrames(4);
        Assert.Equal(0f, Intensity(a));
        var day = town.mYhBgDaytColor;
        var bg = town.mYhBgMaterial!.Material!.Color;
        // The background arrives by a tween, so its colour is compared within a small distance and
        // not for equality.
        Assert.True(Vector4.Distance(new Vector4(day.R, day.G, day.B, day.A), new Vector4(bg.R, bg.G, bg.B, bg.A)) < 1e-4f, $"{bg}");
    }

    [Fact]
    public void The_homeland_keeps_the_kitchen_move_light_dark_while_its_light_is_hidden()
    {
        var so = new SceneObject("home");
        so.SetActive(false);
        var home = so.AddComponent<LightManagerHomeland>();
        var moving = Lamp("kitchenMove");
        home.KitchenMoveLightRendererList.Add(moving);
        home.mKitchenMoveLight = new SceneObject("kitchenLight").Transform;
        // Hiding the source's object is what keeps the lamp dark; the lamp itself stays active and
        // in its group.
        home.mKitchenMoveLight.SceneObject.SetActive(false);
        so.SetActive(true);
        home.OpenAllLight(null);
        _player.RunFrames(15);
        Assert.Equal(0f, Intensity(moving));
    }

    [Fact]
    public void A_fight_floor_gets_its_light_shifted_and_closes_the_plain_intensity()
    {
        var fight = new SceneObject("fight").AddComponent<FightLight>();
        var floor = Lamp("floor");
        var wall = Lamp("wall");
        fight.RenderList.AddRange(new Renderer[] { floor, wall });
        fight.floorLightOffset = new Vector3(1, 0, 0);
        fight.SetLightPos(new Vector3(1, 1, 1));
        // Both lamps get the same call. The floor ends at X = 1 + 1 + 0.7 and Z = 1 + 0.7: the
        // offset of 1 on X, and 0.7 more on X and Z. The wall keeps the plain position.
        Assert.Equal(new Vector4(2.7f, 1f, 1.7f, 0f), floor.Material!.GetVector(LightManagerBase.LightProperty));
        Assert.Equal(new Vector4(1, 1, 1, 0), wall.Material!.GetVector(LightManagerBase.LightProperty));
        wall.Material.SetFloat("_Intensity", 1f);
        fight.ClosedLightIntensity();
        Assert.Equal(0f, wall.Material.GetFloat("_Intensity"));
    }
}
