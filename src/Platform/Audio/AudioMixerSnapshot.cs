namespace Platform.Audio;

/// <summary>A named set of values for every parameter of a mixer (those it does not name keep the group's own).</summary>
public sealed class AudioMixerSnapshot
{
    internal AudioMixerSnapshot(AudioMixer mixer, string name, float[] values)
    {
        Mixer = mixer;
        Name = name;
        Values = values;
    }

    public string Name { get; }
    public AudioMixer Mixer { get; }

    /// <summary>Target value per parameter, by <see cref="MixerParameter.Index"/>.</summary>
    internal float[] Values { get; }

    /// <summary>Moves the mixer's parameters from where they are to this snapshot over <paramref name="seconds"/> (0: at once).</summary>
    public void TransitionTo(float seconds) => Mixer.StartTransition(this, seconds);

    public override string ToString() => $"{Mixer.Name}:{Name}";
}
