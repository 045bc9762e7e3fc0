using NVorbis;
using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// Sound held in memory as interleaved float samples. Made from WAV or OGG bytes (what the content system
/// hands over) or from samples in code. The data of a clip is never changed in place once a source may play
/// it, so the mixer can read it without locks; <see cref="SetData"/> swaps in a new copy.
/// </summary>
public sealed class AudioClip : Asset
{
    private float[] _samples;

    private AudioClip(string name, float[] samples, int channels, int frequency) : base(name)
    {
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>Number of interleaved channels.</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one value per channel).</summary>
    public int Samples => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>Kept for callers that ask for it; clips are always decoded and in memory.</summary>
    public bool PreloadAudioData { get; set; } = true;

    /// <summary>Always true: the data is already in memory.</summary>
    public bool LoadAudioData() => !IsDestroyed;

    internal float[] Data => _samples;

    /// <summary>A silent clip of <paramref name="frames"/> frames.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency)
    {
        Check(channels, frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new AudioClip(name, new float[(long)frames * channels], channels, frequency);
    }

    /// <summary>A clip holding a copy of interleaved <paramref name="samples"/>.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        Check(channels, frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(samples));
        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }

    /// <summary>Decodes WAV bytes. Throws <see cref="AudioFormatException"/> on bad data.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        var wav = WavCodec.Decode(bytes);
        return new AudioClip(name, wav.Samples, wav.Channels, wav.Frequency);
    }

    /// <summary>Decodes Ogg Vorbis bytes. Throws <see cref="AudioFormatException"/> on bad data.</summary>
    public static AudioClip FromOgg(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 4 || bytes[0] != 'O' || bytes[1] != 'g' || bytes[2] != 'g' || bytes[3] != 'S')
            throw new AudioFormatException($"\"{name}\" is not an Ogg file: the OggS page marker is missing.");
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels <= 0 || rate <= 0)
                throw new AudioFormatException($"\"{name}\": the Vorbis stream has no valid channels or rate.");
            var output = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples < int.MaxValue / channels
                ? (int)reader.TotalSamples * channels : 1 << 16);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                output.AddRange(buffer.AsSpan(0, read - read % channels));
            return new AudioClip(name, output.ToArray(), channels, rate);
        }
        catch (AudioFormatException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new AudioFormatException($"\"{name}\" could not be decoded as Ogg Vorbis: {ex.Message}", ex);
        }
    }

    /// <summary>Decodes WAV or Ogg Vorbis bytes, told apart by their first four bytes.</summary>
    public static AudioClip FromBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.AsSpan().StartsWith("RIFF"u8)) return FromWav(name, bytes);
        if (bytes.AsSpan().StartsWith("OggS"u8)) return FromOgg(name, bytes);
        throw new AudioFormatException($"\"{name}\" is neither a WAV nor an Ogg file.");
    }

    /// <summary>As <see cref="FromBytes"/>, but reports failure as an error text instead of throwing.</summary>
    public static bool TryLoad(string name, byte[]? bytes, out AudioClip? clip, out string? error)
    {
        clip = null;
        error = null;
        if (bytes == null)
        {
            error = $"\"{name}\" has no bytes.";
            return false;
        }
        try
        {
            clip = FromBytes(name, bytes);
            return true;
        }
        catch (AudioFormatException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetFrames"/> into <paramref name="target"/>.</summary>
    public int GetData(Span<float> target, int offsetFrames = 0)
    {
        var start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        var count = Math.Min(target.Length, _samples.Length - start);
        _samples.AsSpan(start, count).CopyTo(target);
        return count;
    }

    /// <summary>Replaces samples starting at frame <paramref name="offsetFrames"/>; the length stays.</summary>
    public bool SetData(ReadOnlySpan<float> samples, int offsetFrames = 0)
    {
        if (offsetFrames < 0 || samples.Length % Channels != 0) return false;
        var start = (long)offsetFrames * Channels;
        if (start + samples.Length > _samples.Length) return false;
        var copy = (float[])_samples.Clone();
        samples.CopyTo(copy.AsSpan((int)start));
        Volatile.Write(ref _samples, copy);
        return true;
    }

    /// <summary>The clip as WAV bytes.</summary>
    public byte[] ToWav(bool asFloat = false) => WavCodec.Encode(_samples, Channels, Frequency, asFloat);

    private static void Check(int channels, int frequency)
    {
        if (channels <= 0 || channels > 32) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
    }
}
