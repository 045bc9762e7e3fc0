/*
 * Checks the ink growth grid and the camera transition that uses it as a mask. The grid tests
 * drive a DarwTex directly: Grid sets the coefficients to 1 and turns seeding off, so an expected
 * level can be worked out by hand from the levels a case writes. The transition tests call
 * DrawEffect.Use and then step the player, because the ready callback, the frozen picture and the
 * ink growth all come during frames. DrawEffect.m_DrawEffect is static and holds the latest
 * transition, so a test reads it after its own Use and the frame that follows, before it starts
 * another.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Velmar.Tests.host;

namespace Velmar.Tests.world.effects;

public sealed class InkSpreadTests : HostContentFixture
{
    /// <summary>A small grid with every spread coefficient 1 and no seeds, its levels set by the case.</summary>
    private static DarwTex Grid(int width = 3, int height = 3)
    {
        // With StartCount 0 no seed lands, so ink is present only where a case writes it.
        var ink = new DarwTex { len1 = width, len2 = height, StartCount = 0 };
        ink.Init();
        // Init gives random-looking coefficients between 0.5 and 2.5 (the seed test checks that
        // range), so they are overwritten after it to make the sums exact.
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++) ink.coes[x, y] = 1f;
        return ink;
    }

    [Fact]
    public void A_step_grows_cells_toward_the_highest_level_around_them_and_keeps_full_cells_full()
    {
        var ink = Grid();
        // On an empty grid the highest level is 0, and the growth share divides by the highest
        // level. The levels must come out as 0 and not NaN, and an empty grid must not count as
        // finished.
        ink.Run();
        Assert.All(ink.nums.Cast<float>(), v => Assert.Equal(0f, v));
        Assert.False(ink.IsOver);

        // A cell seeded twice holds 2: it becomes 1 and black; a corner next to it gains S × Coe × (1 − 0) / 1,
        // S weighing each level by its own cell's coefficient.
        ink.nums[1, 1] = 2f;
        ink.coes[1, 1] = 1.5f;
        ink.Run();
        Assert.Equal(1f, ink.nums[1, 1]);
        Assert.Equal(new Color32(0, 0, 0, 255), ink.Tex!.GetPixel32(1, 1));
        // S is 2 × 1.5 = 3 for a cell that touches the centre, so the gain is 3 × 0.07 = 0.21. The
        // other cells hold no ink and add nothing.
        Assert.Equal(3f * 0.07f, ink.nums[0, 0], 6);
        Assert.Equal(3f * 0.07f, ink.nums[2, 1], 6);
        // Ink darkens the texture: a level of 0.21 leaves 0.79 × 255 = 201.45, which is stored as
        // 201.
        Assert.Equal((byte)Math.Round((1 - 0.21f) * 255), ink.Tex.GetPixel32(0, 0).R);

        // The highest cell of its block does not grow; its neighbours do.
        // A cell below the highest counts its own ink too: S = 0.5 × 1 + 0.2 × 3, f = (0.5 − 0.2) / 0.5.
        var lone = Grid();
        lone.nums[0, 0] = 0.5f;
        lone.nums[1, 0] = 0.2f;
        lone.coes[1, 0] = 3f;
        lone.Run();
        // As the highest of its block this cell has f = (0.5 − 0.5) / 0.5 = 0, so nothing is added
        // however large S is.
        Assert.Equal(0.5f, lone.nums[0, 0]);
        // Traced: S = 0.5 + 0.6 = 1.1 and f = 0.6, so the level goes from 0.2 to 0.2 + 0.0462 =
        // 0.2462.
        Assert.Equal(0.2f + 1.1f * 0.07f * 0.6f, lone.nums[1, 0], 6);
        // The gain of 0.077 uses the 0.2 that its neighbour held before the step. Had the
        // neighbour's new 0.2462 been read, the result would be higher, so a step has to work from
        // the old levels.
        Assert.Equal(0.5f * 0.07f + 0.6f * 0.07f, lone.nums[0, 1], 6);
        // The blocks of this cell were all clear when the step began. It stays at 0 although the
        // middle cell next to it gained ink in the same step, so ink moves one cell a step.
        Assert.Equal(0f, lone.nums[2, 2]);
    }

    [Fact]
    public void The_older_rule_works_in_place_over_five_by_five_and_weighs_only_cells_of_another_level()
    {
        var ink = Grid(5, 5);
        ink.nums[2, 2] = 0.3f;
        ink.coes[2, 2] = 9f;
        ink.nums[0, 0] = 0.3f;     // the same level: not counted
        ink.coes[0, 0] = 5f;
        ink.nums[4, 4] = 0.001f;
        ink.coes[4, 4] = 2f;
        ink.nums[2, 3] = 0.0002f;
        ink.coes[2, 3] = 4f;

        // 23 cells of another level; S = 0.002 + 0.0008, T = 21 + 2 + 4; the gain is min(0.05, S / Coe).
        ink.SetColor(2, 2);
        // T / 23 replaces the cell's own coefficient: the 9 set above is dropped and about 1.174
        // takes its place. Neither the cell itself nor the corner at the same 0.3 enters the sum
        // or the count.
        Assert.Equal(27f / 23f, ink.coes[2, 2], 5);
        // The gain is 0.0028 / 0.07 = 0.04, just under the cap of 0.05, so this case shows the
        // quotient itself: 0.3 becomes 0.34.
        Assert.Equal(0.3f + 0.0028f / 0.07f, ink.nums[2, 2], 5);
        // This rule paints the level directly, 0.34 × 255 = 86.7, so more ink is brighter. That is
        // the reverse of Run, where a full cell is black.
        Assert.InRange(ink.Tex!.GetPixel32(2, 2).R, 86, 88);
        // The new level went straight into nums; nexts, the other level array, is left untouched.
        Assert.Equal(0f, ink.nexts[2, 2]);

        // The gain is at most 0.05 a call.
        ink.nums[4, 0] = 0.5f;
        // The block now holds the 0.5 in the corner, so S / 0.07 is above 7 and the cap decides
        // the gain.
        ink.SetColor(4, 1);
        Assert.Equal(0.05f, ink.nums[4, 1], 6);

        // A full cell is left as it is and shows white; a block all of one level keeps its level and takes T / 1 = 0.
        var flat = Grid(5, 5);
        flat.nums[1, 1] = 1f;
        flat.SetColor(1, 1);
        Assert.Equal((1f, 1f), (flat.nums[1, 1], flat.coes[1, 1]));
        Assert.Equal(new Color32(255, 255, 255, 255), flat.Tex!.GetPixel32(1, 1));
        flat.SetColor(4, 4);
        // The block of this corner reaches from 2 to 4 on both axes, so the full cell at (1, 1) is
        // outside it. With no cell of another level the divisor is 1 instead of 0, and the
        // coefficient falls from 1 to 0.
        Assert.Equal((0f, 0f), (flat.nums[4, 4], flat.coes[4, 4]));
    }

    [Fact]
    public void Growth_ends_in_the_first_step_that_finds_every_cell_at_nine_tenths()
    {
        var ink = Grid();
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++) ink.nums[x, y] = 0.95f;
        // One cell lags behind. The other eight share the highest level, so they stay at 0.95
        // while this one closes the gap by ever smaller gains, the first taking it from 0.5 to
        // about 0.61.
        ink.nums[2, 2] = 0.5f;
        ink.Run();
        Assert.False(ink.IsOver);
        var steps = 1;
        // The limit of 200 turns growth that never ends into a failed assertion instead of a
        // hanging test.
        while (!ink.IsOver && steps < 200)
        {
            ink.Run();
            steps++;
        }
        Assert.True(ink.IsOver);
        Assert.True(ink.nums[2, 2] >= 0.9f);
        Assert.True(steps > 2, $"Ended after {steps} steps.");
    }

    /// <summary>
    /// Traced for the third row: 0.0351 holds three intervals of 0.01 and carries 0.0051. In the
    /// last row the interval of 0.001 is raised to 0.01, so 0.025 gives two steps and not 25.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0f, 0.005f, 0, 0.005f)]
    [InlineData(0.01f, 0.006f, 0.005f, 1, 0.001f)]
    [InlineData(0.01f, 0f, 0.0351f, 3, 0.0051f)]
    [InlineData(0.001f, 0f, 0.025f, 2, 0.005f)]
    public void A_frame_runs_as_many_steps_as_whole_intervals_fit_and_carries_the_rest(float interval, float carried, float dt, int steps, float left)
    {
        var ink = new DarwTex { len1 = 2, len2 = 2, StartCount = 0, Interval = interval };
        ink.Init();
        Assert.True(ink.Interval >= 0.01f);
        ink.m_Timer = carried;
        var version = ink.Tex!.Version;
        ink.Advance(dt);
        // The texture's version rises by one a step, which makes it a step counter here.
        Assert.Equal(steps, ink.Tex.Version - version);
        Assert.Equal(left, ink.m_Timer, 5);
    }

    [Fact]
    public void Seeds_land_a_tenth_of_a_second_apart_and_none_lands_once_the_growth_is_over()
    {
        var ink = new DarwTex();
        ink.Init();
        Assert.Equal((30, 60), (ink.Tex!.Width, ink.Tex.Height));
        Assert.All(ink.coes.Cast<float>(), c => Assert.InRange(c, 0.5f, 2.5f));
        Player.Step(0.01f);
        // A seed adds 1 to its cell. Nothing advances this grid, so the sum of the levels is the
        // number of seeds, even if two land in the same cell.
        Assert.Equal(1f, ink.nums.Cast<float>().Sum());
        Player.Step(0.1f);
        Assert.Equal(2f, ink.nums.Cast<float>().Sum());
        // Ending the growth by hand: half a second would otherwise leave room for several more
        // seeds.
        ink.m_IsOver = true;
        Player.Step(0.5f);
        Assert.Equal(2f, ink.nums.Cast<float>().Sum());
    }

    private static Camera MakeCamera(string name, float depth, Color background)
    {
        var go = new SceneObject(name);
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.Depth = depth;
        camera.Orthographic = true;
        camera.BackgroundColor = background;
        return camera;
    }

    [Fact]
    public void The_transition_composites_the_frozen_picture_through_the_mask_and_switches_itself_off_when_the_ink_is_full()
    {
        PackAndInit("""{ "file": "materials/DrawMat.mat.json", "key": "drawmat" }""", ("materials/DrawMat.mat.json", Utf8("""{"shader": "Velmar/InkSpread"}""")));
        // The screen has 1800 pixels, which the pixel counts below are measured against.
        Screen.SetSize(30, 60);
        var device = Rendering.Headless!;
        device.DrawsScreen = true;
        var back = MakeCamera("Back", 0, Color.Red);
        var front = MakeCamera("Front", 1, Color.Green);
        var ready = 0;
        // The front camera carries the effect, and the callback must come exactly once, within the
        // first frame.
        DrawEffect.Use(front, back, () => ready++);
        Player.Step(1f / 60f);
        Assert.Equal(1, ready);
        var effect = DrawEffect.m_DrawEffect!;
        Assert.Same(front.SceneObject, effect.SceneObject);
        Assert.True(effect.m_IsInit);
        Assert.Equal("Velmar/InkSpread", effect.m_Mat!.ShaderName);

        // The live picture turns blue; where there is no ink yet the frozen green one still shows.
        front.BackgroundColor = Color.Blue;
        int Count(Func<Color, bool> test) => device.ReadColors(null).Count(test);
        var halfWay = false;
        for (var frame = 0; frame < 600 && effect.Enabled; frame++)
        {
            Player.Step(1f / 60f);
            var green = Count(c => c.G > 0.8f && c.B < 0.2f);
            var blue = Count(c => c.B > 0.8f && c.G < 0.2f);
            // Both colours have to pass 100 pixels in the same frame; seeing them in different
            // frames would not prove that the mask mixes the two pictures.
            halfWay |= green > 100 && blue > 100;
        }
        Assert.True(halfWay, "No frame showed both the frozen and the live picture.");
        Assert.False(effect.Enabled);
        Assert.True(effect.m_DrawTex!.IsOver);
        // One more frame is drawn with the effect off, so the check sees the plain live picture
        // and not the last composited one.
        Player.Step(1f / 60f);
        Assert.Equal(30 * 60, Count(c => c.B > 0.95f && c.G < 0.05f));
    }

    [Fact]
    public void A_missing_material_leaves_the_picture_as_it_is()
    {
        // The pack holds an unrelated entry, so the "drawmat" key finds nothing. The callback must
        // still fire, or whoever waits for the transition would wait forever.
        PackAndInit("""{ "file": "t.txt", "key": "t" }""", ("t.txt", Utf8("t")));
        Screen.SetSize(30, 60);
        var device = Rendering.Headless!;
        device.DrawsScreen = true;
        var back = MakeCamera("Back", 0, Color.Red);
        var front = MakeCamera("Front", 1, Color.Green);
        var ready = false;
        DrawEffect.Use(front, back, () => ready = true);
        Player.Step(1f / 60f);
        Assert.True(ready);
        front.BackgroundColor = Color.Blue;
        Player.Step(1f / 60f);
        Assert.Null(DrawEffect.m_DrawEffect!.m_Mat);
        Assert.All(device.ReadColors(null), c => Assert.True(c.B > 0.95f));
    }

    [Fact]
    public void Each_transition_restarts_its_own_ink_and_one_that_switched_itself_off_stays_off()
    {
        PackAndInit("""{ "file": "materials/DrawMat.mat.json", "key": "drawmat" }""", ("materials/DrawMat.mat.json", Utf8("""{"shader": "Velmar/InkSpread"}""")));
        Screen.SetSize(30, 60);
        var back = MakeCamera("Back", 0, Color.Red);
        DrawEffect.Use(MakeCamera("FrontA", 1, Color.Green), back, null);
        Player.Step(1f / 60f);
        var first = DrawEffect.m_DrawEffect!;
        DrawEffect.Use(MakeCamera("FrontB", 2, Color.Blue), back, null);
        Player.Step(1f / 60f);
        var second = DrawEffect.m_DrawEffect!;
        Assert.NotSame(first, second);
        // A third of a second gives both transitions time for several seeds and some growth.
        for (var i = 0; i < 20; i++) Player.Step(1f / 60f);
        float Ink(DrawEffect effect) => effect.m_DrawTex!.nums.Cast<float>().Sum();
        // Keeping the array itself lets the test tell an untouched grid from one that was replaced
        // by a copy with the same sum.
        var secondGrid = second.m_DrawTex!.nums;
        var secondInk = Ink(second);
        Assert.True(Ink(first) > 0f && secondInk > 0f);

        // The older transition restarts: its grid starts clear, the newer one's is untouched.
        first.Restart();
        Assert.Equal(0f, Ink(first));
        Assert.Same(secondGrid, second.m_DrawTex.nums);
        Assert.Equal(secondInk, Ink(second));

        // Once the newer one has filled up and switched itself off, a restart clears its ink but leaves it off.
        for (var frame = 0; frame < 600 && second.Enabled; frame++) Player.Step(1f / 60f);
        Assert.False(second.Enabled);
        second.Restart();
        Assert.False(second.m_DrawTex.IsOver);
        Assert.Equal(0f, Ink(second));
        // The first new seed lands, but no growth step runs on a transition that is off.
        Player.Step(1f / 60f);
        Assert.False(second.Enabled);
        // A sum of exactly 1 is one seed without growth, since any growth step would have added to
        // it.
        Assert.Equal(1f, Ink(second));
    }

    [Fact]
    public void A_second_transition_freezes_the_live_picture_and_not_the_last_transitions_mask()
    {
        PackAndInit("""{ "file": "materials/DrawMat.mat.json", "key": "drawmat" }""", ("materials/DrawMat.mat.json", Utf8("""{"shader": "Velmar/InkSpread"}""")));
        Screen.SetSize(30, 60);
        Rendering.Headless!.DrawsScreen = true;
        var back = MakeCamera("Back", 0, Color.Red);
        var front = MakeCamera("Front", 1, Color.Green);
        DrawEffect.Use(front, back, null);
        Player.Step(1f / 60f);
        var first = DrawEffect.m_DrawEffect!;
        var firstMask = first.m_DrawTex!.Tex;
        front.BackgroundColor = Color.Blue;
        // Half-way: the old mask still shows green where there is no ink.
        for (var i = 0; i < 10; i++) Player.Step(1f / 60f);
        Assert.False(first.m_DrawTex.IsOver);

        DrawEffect.Use(front, back, null);
        Player.Step(1f / 60f);
        // The same front camera reuses its component, so the second Use must replace the picture
        // and the mask inside it.
        Assert.Same(first, DrawEffect.m_DrawEffect);
        var frozen = (Texture2D)first.m_Mat!.GetTexture("_ScrTex")!;
        Assert.All(frozen.GetPixels32(), c => Assert.Equal(new Color32(0, 0, 255, 255), c));
        // The mask of the first run is destroyed on reuse, so repeated transitions do not pile up
        // textures.
        Assert.False(firstMask.IsAlive());
    }
}
