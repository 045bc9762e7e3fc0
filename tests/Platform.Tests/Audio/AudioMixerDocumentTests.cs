/*
 * Checks the mixer as a JSON document describes it: the group tree, exposed parameters, snapshots,
 * search by name, routes between mixers, and the messages for malformed input. Most tests load a
 * mixer and read its groups directly, with no sound rendered; the headless player is there to step
 * time for transitions. Loaded mixers can find one another by name, so in the routing tests the
 * order of loading and the names are part of what is tested.
 */
using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

public class AudioMixerDocumentTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts its own player and disposes
    /// it afterwards.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Several tests rely on details here: SFX is group 1 and Music group 2 in tree order, Music
    /// has no low-pass, SFXPitch acts on Master rather than SFX, and the first snapshot has no
    /// values, so it stands for the levels written in the tree.
    /// </summary>
    internal const string Sound = """
    {
      "groups": { "name": "Master", "children": [
          { "name": "SFX", "volume": -3, "lowPass": 22000 },
          { "name": "Music", "pitch": 1, "children": [ { "name": "Layers" } ] } ] },
      "exposed": {
        "SFXVolume": { "group": "Master/SFX", "parameter": "volume" },
        "SwordLowPass": { "group": "Master/SFX", "parameter": "lowPass" },
        "SFXPitch": { "group": "Master", "parameter": "pitch" }
      },
      "snapshots": [
        { "name": "Snapshot" },
        { "name": "MuteMusic", "values": { "Master/Music": { "volume": -80 } } }
      ]
    }
    """;

    [Fact]
    public void Document_builds_the_group_tree_parameters_and_snapshots()
    {
        var mixer = AudioMixer.FromJson("sound/跑酷/音效/sound", Sound);

        // Groups are listed depth first, a parent before its children and siblings in document
        // order; the other tests index the array by this.
        Assert.Equal(new[] { "Master", "Master/SFX", "Master/Music", "Master/Music/Layers" }, mixer.Groups.Select(g => g.Path));
        Assert.Equal("Master", mixer.FindMatchingGroups("Master")[0].Path);
        Assert.Equal(new[] { "Master/Music", "Master/Music/Layers" }, mixer.FindMatchingGroups("Music").Select(g => g.Path));
        Assert.Empty(mixer.FindMatchingGroups("Voice"));
        // Slashes at either end of a query are ignored, and an empty query below matches the whole
        // tree.
        Assert.Equal(new[] { "Master/Music/Layers" }, mixer.FindMatchingGroups("/Music/Layers/").Select(g => g.Path));
        Assert.Equal(new[] { "Master/Music/Layers" }, mixer.FindMatchingGroups("Layers").Select(g => g.Path));
        Assert.Equal(new[] { "Master/SFX" }, mixer.FindMatchingGroups("Master/SFX").Select(g => g.Path));
        Assert.Equal(4, mixer.FindMatchingGroups("").Length);
        Assert.Equal(-3f, mixer.Groups[1].Volume);
        // A group without a lowPass key has no filter at all, which is not the same as one that
        // stands open at 22000.
        Assert.Null(mixer.Groups[2].LowPass);
        Assert.Equal("MuteMusic", mixer.FindSnapshot("MuteMusic")!.Name);
        Assert.Null(mixer.FindSnapshot("Missing"));
    }

    [Theory]
    [InlineData("SFXVolume", -20f, -20f)]
    [InlineData("SFXVolume", -200f, -80f)]
    [InlineData("SFXVolume", 40f, 20f)]
    [InlineData("SwordLowPass", 8000f, 8000f)]
    [InlineData("SwordLowPass", 50000f, 22000f)]
    [InlineData("SwordLowPass", 1f, 10f)]
    [InlineData("SFXPitch", 0.5f, 0.5f)]
    [InlineData("SFXPitch", 0f, 0.01f)]
    [InlineData("SFXPitch", 20f, 10f)]
    public void Exposed_parameters_are_set_and_read_by_name_within_range(string name, float set, float expected)
    {
        var mixer = AudioMixer.FromJson("sound", Sound);
        // A value out of range is still accepted: SetFloat returns true and stores the nearest
        // limit. The rows show -80 to 20 for volume, 10 to 22000 for low-pass and 0.01 to 10 for
        // pitch.
        Assert.True(mixer.SetFloat(name, set));
        Assert.True(mixer.GetFloat(name, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Values_in_the_document_are_held_within_range_for_groups_and_snapshots()
    {
        var mixer = AudioMixer.FromJson("wide", """
            { "groups": { "name": "Master", "volume": -100, "pitch": 50, "lowPass": 5 },
              "snapshots": [ { "name": "Loud", "values": { "Master": { "volume": 99, "pitch": 0, "lowPass": 30000 } } },
                             { "name": "Plain" } ] }
            """);
        var root = mixer.Root;
        // The first snapshot listed is in force as soon as the document is loaded, so these are
        // the held values of Loud: 99 becomes 20 and 30000 becomes 22000.
        Assert.Equal((20f, 22000f), (root.Volume, root.LowPass!.Value));
        Assert.Equal(0.01f, root.Pitch, 1e-5f);
        // Plain names no groups, so the root returns to its own values, held within range too:
        // -100 to -80, 50 to 10 and 5 to 10. With a time of 0 the change is there at once, without
        // a step of the player.
        mixer.FindSnapshot("Plain")!.TransitionTo(0f);
        Assert.Equal((-80f, 10f, 10f), (root.Volume, root.Pitch, root.LowPass!.Value));
    }

    [Fact]
    public void Unknown_parameter_names_report_false_and_a_set_value_outlives_snapshots_until_cleared()
    {
        var mixer = AudioMixer.FromJson("sound", Sound);
        Assert.False(mixer.SetFloat("Nope", 1f));
        Assert.False(mixer.GetFloat("Nope", out _));

        mixer.SetFloat("SFXVolume", -10f);
        mixer.FindSnapshot("MuteMusic")!.TransitionTo(0f);
        // A value set by name takes precedence over the snapshot for that parameter, while Music,
        // which nobody set, follows MuteMusic to -80.
        Assert.Equal(-10f, mixer.Groups[1].Volume);
        Assert.Equal(-80f, mixer.Groups[2].Volume);
        mixer.ClearFloat("SFXVolume");
        // Clearing hands the parameter back to the snapshot. MuteMusic says nothing of SFX, so the
        // -3 of the tree returns.
        Assert.Equal(-3f, mixer.Groups[1].Volume);
    }

    [Fact]
    public void A_transition_runs_on_real_time_and_a_new_one_starts_from_where_the_last_one_stands()
    {
        var mixer = AudioMixer.FromJson("sound", Sound);
        // Scaled time stands still from here on, so a transition that ran on it would not move.
        FrameClock.TimeScale = 0f;
        mixer.FindSnapshot("MuteMusic")!.TransitionTo(2f);
        _player.Step(0.5f);
        _player.Step(0.5f);
        // Music starts at 0 dB and heads for -80 over 2 seconds; after 1 second it is half way,
        // counted in decibels.
        Assert.Equal(-40f, mixer.Groups[2].Volume, 2);
        Assert.Equal(-3f, mixer.Groups[1].Volume, 2);

        mixer.FindSnapshot("Snapshot")!.TransitionTo(1f);
        // The current snapshot is the target from the moment the transition starts, not once it
        // arrives.
        Assert.Equal("Snapshot", mixer.CurrentSnapshot!.Name);
        _player.Step(0.5f);
        // The new transition runs from the -40 reached so far to 0 over 1 second, so half way is
        // -20. A start from -80 would give -40 here.
        Assert.Equal(-20f, mixer.Groups[2].Volume, 2);
        _player.Step(0.5f);
        // This step goes past the end of the transition; the level must stop at its target and not
        // overshoot.
        _player.Step(0.5f);
        Assert.Equal(0f, mixer.Groups[2].Volume, 2);
    }

    [Theory]
    [InlineData("{ \"groups\": ", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{ }", "\"groups\" must be an object")]
    [InlineData("{ \"groups\": { \"volume\": 0 } }", "groups.name must be a non-empty text")]
    [InlineData("{ \"groups\": { \"name\": \"M\", \"volume\": \"loud\" } }", "groups.volume must be a number")]
    [InlineData("{ \"groups\": { \"name\": \"M\", \"children\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] } }", "two groups named \"A\"")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"exposed\": { \"V\": { \"group\": \"M/X\", \"parameter\": \"volume\" } } }", "exposed.V: there is no group \"M/X\"")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"exposed\": { \"V\": { \"group\": \"M\", \"parameter\": \"lowPass\" } } }", "has no low-pass filter")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"exposed\": { \"V\": { \"group\": \"M\", \"parameter\": \"echo\" } } }", "unknown parameter \"echo\"")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"snapshots\": [ { \"name\": \"S\" }, { \"name\": \"S\" } ] }", "defined twice")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"snapshots\": [ { \"name\": \"S\", \"values\": { \"M\": { \"volume\": null } } } ] }", "snapshots[0].values.M.volume must be a number")]
    [InlineData("{ \"groups\": { \"name\": \"M/N\" } }", "groups: group name \"M/N\" must not contain '/'")]
    [InlineData("{ \"groups\": { \"name\": \"M\", \"pitch\": true } }", "groups.pitch must be a number")]
    [InlineData("{ \"groups\": { \"name\": \"M\", \"lowPass\": \"x\" } }", "groups.lowPass must be a number")]
    [InlineData("{ \"groups\": { \"name\": \"M\", \"children\": { } } }", "groups.children must be an array")]
    [InlineData("{ \"groups\": { \"name\": \"M\", \"children\": [ { \"name\": \"A\" }, 3 ] } }", "groups.children[1] must be an object")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"exposed\": [ ] }", "\"exposed\" must be an object")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"exposed\": { \"V\": 1 } }", "exposed.V must be an object")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"snapshots\": { } }", "\"snapshots\" must be an array")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"snapshots\": [ { \"name\": \"S\" }, 2 ] }", "snapshots[1] must be an object")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"snapshots\": [ { \"name\": \"S\", \"values\": [ ] } ] }", "snapshots[0].values must be an object")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"snapshots\": [ { \"name\": \"S\", \"values\": { \"M\": 0 } } ] }", "snapshots[0].values.M must be an object")]
    [InlineData("{ \"groups\": { \"name\": \"M\" }, \"output\": \"sound\" }", "\"output\" must be an object")]
    public void Malformed_documents_are_rejected_with_the_place_of_the_fault(string json, string reason)
    {
        // The reason includes the path to the faulty value, with array positions counted from 0:
        // children[1] is the second child. Keep these paths exact when changing the parser, as the
        // rows compare them literally.
        var ex = Assert.Throws<AudioFormatException>(() => AudioMixer.FromJson("bad", json));
        Assert.Contains(reason, ex.Message);
        Assert.Contains("\"bad\"", ex.Message);
        Assert.False(AudioMixer.TryLoad("bad", System.Text.Encoding.UTF8.GetBytes(json), out var mixer, out var error));
        Assert.Null(mixer);
        // TryLoad reports the very text that FromJson throws, so the two can't drift apart.
        Assert.Equal(ex.Message, error);
    }

    [Theory]
    [InlineData("Music", "Master/SFX/Music,Master/Music,Master/Music/Layers")]
    [InlineData("/Music/", "Master/SFX/Music,Master/Music,Master/Music/Layers")]
    [InlineData("Master/Music", "Master/Music,Master/Music/Layers")]
    [InlineData("SFX/Music", "Master/SFX/Music")]
    [InlineData("Layers", "Master/Music/Layers")]
    [InlineData("usic", "")]
    [InlineData("", "Master,Master/SFX,Master/SFX/Music,Master/Music,Master/Music/Layers,Master/MusicBox")]
    public void Matching_groups_are_whole_names_at_any_depth_with_what_lies_under_them_in_tree_order(string query, string paths)
    {
        // Music occurs at two depths, with MusicBox beside it as a near miss. A query matches
        // whole consecutive names within a path, and whatever lies under a match comes along:
        // Music also yields Layers, while usic yields nothing.
        var mixer = AudioMixer.FromJson("tree", """
            { "groups": { "name": "Master", "children": [
                { "name": "SFX", "children": [ { "name": "Music" } ] },
                { "name": "Music", "children": [ { "name": "Layers" } ] },
                { "name": "MusicBox" } ] } }
            """);
        // Without RemoveEmptyEntries the empty expectation would split into one empty string
        // instead of no paths.
        Assert.Equal(paths.Split(',', StringSplitOptions.RemoveEmptyEntries), mixer.FindMatchingGroups(query).Select(g => g.Path));
    }

    [Theory]
    [InlineData("\"group\": \"Master/Music/Layers\"", "Master/Music/Layers")]
    [InlineData("\"group\": \"Music\"", "Master/Music")]
    [InlineData("\"group\": null", "Master")]
    [InlineData("\"group\": \"Voice\"", null)]
    public void A_documented_route_binds_to_the_group_it_names_of_the_mixer_whose_last_name_matches(string group, string? bound)
    {
        // The doubled dollar sign makes {{group}} the placeholder, so the single braces stay plain
        // JSON. A null group means the root of the target mixer.
        var music = AudioMixer.FromJson("music", $$"""{ "groups": { "name": "Master" }, "output": { "mixer": "sound", {{group}} } }""");
        // Not a whole last name: passed over.
        AudioMixer.FromJson("bank/resound", Sound);
        // The route waits while no mixer by that name is loaded, and loading one below binds it
        // without another call on this mixer.
        Assert.Null(music.OutputGroup);

        var sound = AudioMixer.FromJson("bank/sound", Sound);
        Assert.Equal(bound, music.OutputGroup?.Path);
        if (bound != null) Assert.Same(sound, music.OutputGroup!.Mixer);
        else
        {
            // A group the mixer lacks sends it to the master for good.
            EngineObject.DestroyNow(sound);
            // A null group alone could mean that the route is still waiting. Loading a second
            // mixer of the same name tells the two apart: a waiting route would try again, and
            // this one is settled.
            AudioMixer.FromJson("bank/sound", Sound);
            Assert.Null(music.OutputGroup);
        }
    }

    [Fact]
    public void A_documented_route_that_would_loop_is_refused()
    {
        var a = AudioMixer.FromJson("a", """{ "groups": { "name": "Master" }, "output": { "mixer": "b" } }""");
        var b = AudioMixer.FromJson("b", """{ "groups": { "name": "Master" }, "output": { "mixer": "a" } }""");
        // The route of a waits until b is loaded and then holds. The one from b back to a would
        // close the circle, so it is dropped and b plays to the master.
        Assert.Same(b, a.OutputGroup?.Mixer);
        Assert.Null(b.OutputGroup);
    }

    [Fact]
    public void Routing_follows_the_document_and_refuses_loops()
    {
        var music = AudioMixer.FromJson("sound/跑酷/音效/music",
            """{ "groups": { "name": "Master" }, "output": { "mixer": "sound", "group": "Master/Music" } }""");
        Assert.Null(music.OutputGroup); // its target is not loaded yet
        var sound = AudioMixer.FromJson("sound/跑酷/音效/sound", Sound);
        Assert.Equal("Master/Music", music.OutputGroup?.Path);

        // A loop made in code is refused without an exception: the assignment has no effect, and
        // the property still reads null.
        sound.OutputGroup = music.Root;
        Assert.Null(sound.OutputGroup);

        // Destroying the target unbinds the mixers routed into it.
        EngineObject.DestroyNow(sound);
        Assert.Null(music.OutputGroup);
    }
}
