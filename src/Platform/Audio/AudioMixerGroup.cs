namespace Platform.Audio;

/// <summary>A group of a mixer: sources routed to it are summed, filtered, scaled and passed to its parent.</summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = new();

    internal AudioMixerGroup(AudioMixer mixer, AudioMixerGroup? parent, string name)
    {
        Mixer = mixer;
        Parent = parent;
        Name = name;
        Path = parent == null ? name : parent.Path + "/" + name;
        parent?._children.Add(this);
    }

    public string Name { get; }

    /// <summary>Names from the mixer's root group down to this one, joined by "/".</summary>
    public string Path { get; }

    public AudioMixer Mixer { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>Current volume in dB (snapshot value, or the exposed parameter's set value).</summary>
    public float Volume => VolumeParam.Value;

    /// <summary>Current playback-rate factor applied to every source routed through this group.</summary>
    public float Pitch => PitchParam.Value;

    /// <summary>Current low-pass cutoff in Hz, or null when the group has no low-pass filter.</summary>
    public float? LowPass => LowPassParam?.Value;

    internal MixerParameter VolumeParam = null!;
    internal MixerParameter PitchParam = null!;
    internal MixerParameter? LowPassParam;
    internal readonly Bus Bus = new();

    /// <summary>Product of the pitches of this group, its ancestors and the groups its mixer is routed into.</summary>
    internal float ChainPitch()
    {
        var pitch = 1f;
        var hops = 0;
        for (var g = this; g != null && hops < 256; hops++)
        {
            pitch *= g.Pitch;
            g = g.Parent ?? (g.Mixer.IsDestroyed ? null : g.Mixer.OutputGroup);
        }
        return pitch;
    }

    public override string ToString() => $"{Mixer.Name}:{Path}";
}
