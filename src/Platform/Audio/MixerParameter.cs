namespace Platform.Audio;

/// <summary>What a mixer parameter controls.</summary>
internal enum MixerParameterKind { Volume, Pitch, LowPass }

/// <summary>
/// One value of a mixer group. Snapshots drive <see cref="SnapshotValue"/>; a value set by name through an
/// exposed parameter wins over the snapshots until it is cleared.
/// </summary>
internal sealed class MixerParameter
{
    internal MixerParameter(AudioMixerGroup group, MixerParameterKind kind, float initial)
    {
        Group = group;
        Kind = kind;
        Default = Clamp(initial);
        SnapshotValue = Default;
    }

    internal AudioMixerGroup Group { get; }
    internal MixerParameterKind Kind { get; }
    internal float Default { get; }
    internal float SnapshotValue;
    internal float? Override;
    internal int Index;

    internal float Value => Override ?? SnapshotValue;

    internal float Clamp(float v) => Kind switch
    {
        MixerParameterKind.Volume => Math.Clamp(v, -80f, 20f),
        MixerParameterKind.Pitch => Math.Clamp(v, 0.01f, 10f),
        _ => Math.Clamp(v, 10f, 22000f),
    };

    internal static float DbToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
}
