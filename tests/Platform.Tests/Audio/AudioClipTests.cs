using System.Buffers.Binary;
using Platform.Audio;

namespace Platform.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(1, 22050, false)]
    [InlineData(2, 44100, false)]
    [InlineData(2, 48000, true)]
    public void Wav_round_trip_keeps_format_and_samples(int channels, int rate, bool asFloat)
    {
        var samples = Enumerable.Range(0, 300 * channels).Select(i => MathF.Sin(i * 0.37f) * 0.9f).ToArray();
        samples[0] = 1f;
        samples[1] = -1f;
        var clip = AudioClip.FromSamples("tone", samples, channels, rate);

        var back = AudioClip.FromWav("back", clip.ToWav(asFloat));

        Assert.Equal((channels, rate, 300), (back.Channels, back.Frequency, back.Samples));
        Assert.Equal(300f / rate, back.Length, 6);
        var decoded = new float[samples.Length];
        back.GetData(decoded);
        var tolerance = asFloat ? 0f : 1.5f / 32768f;
        for (var i = 0; i < samples.Length; i++) Assert.InRange(decoded[i] - samples[i], -tolerance, tolerance);
    }

    [Theory]
    [InlineData(8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 127f / 128f })]
    [InlineData(24, new byte[] { 0, 0, 0x80, 0xFF, 0xFF, 0x7F }, new[] { -1f, 8388607f / 8388608f })]
    public void Wav_integer_widths_decode_to_unit_range(int bits, byte[] data, float[] expected)
    {
        var wav = WavWith(format: 1, channels: 1, rate: 8000, bits: bits, data);
        var clip = AudioClip.FromWav("w", wav);
        var got = new float[expected.Length];
        clip.GetData(got);
        Assert.Equal(expected, got);
    }

    public static TheoryData<string, byte[], string> BadWavs() => new()
    {
        { "no header", "hello world!!"u8.ToArray(), "RIFF/WAVE" },
        { "no fmt", Chunks(("data", new byte[4])), "no format chunk" },
        { "no data", Chunks(("fmt ", Fmt(1, 1, 8000, 16))), "no data chunk" },
        { "zero channels", WavWith(1, 0, 8000, 16, new byte[4]), "channel count 0" },
        { "bad rate", WavWith(1, 1, 0, 16, new byte[4]), "sample rate 0" },
        { "12-bit", WavWith(1, 1, 8000, 12, new byte[4]), "12 bits" },
        { "compressed", WavWith(2, 1, 8000, 4, new byte[4]), "encoding 2" },
        { "short fmt", Chunks(("fmt ", new byte[10]), ("data", new byte[2])), "shorter than 16" },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void Malformed_wav_is_rejected_with_the_reason(string _, byte[] bytes, string reason)
    {
        var ex = Assert.Throws<AudioFormatException>(() => AudioClip.FromWav("bad", bytes));
        Assert.Contains(reason, ex.Message);
        Assert.False(AudioClip.TryLoad("bad", bytes, out var clip, out var error));
        Assert.Null(clip);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Truncated_data_chunk_keeps_the_whole_frames_present()
    {
        var wav = WavWith(1, 2, 8000, 16, new byte[4 * 10]);
        var cut = wav.AsSpan(0, wav.Length - 3).ToArray(); // 9 whole stereo frames and a fragment
        Assert.Equal(9, AudioClip.FromWav("cut", cut).Samples);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Malformed_ogg_is_rejected(byte[] bytes)
    {
        var ex = Assert.Throws<AudioFormatException>(() => AudioClip.FromOgg("bad.ogg", bytes));
        Assert.Contains("bad.ogg", ex.Message);
    }

    [Fact]
    public void Bytes_of_unknown_kind_are_rejected_and_kinds_are_told_apart()
    {
        Assert.Contains("neither a WAV nor an Ogg", Assert.Throws<AudioFormatException>(
            () => AudioClip.FromBytes("x", new byte[] { 9, 9, 9, 9, 9 })).Message);
        var wav = AudioClip.FromSamples("s", new float[] { 0.5f, -0.5f }, 1, 8000).ToWav();
        Assert.Equal(2, AudioClip.FromBytes("s", wav).Samples);
        Assert.DoesNotContain("neither", Assert.Throws<AudioFormatException>(
            () => AudioClip.FromBytes("o", "OggS garbage"u8.ToArray())).Message); // refused as an Ogg
    }

    // A stereo clip of four frames: frame f holds (f, -f) tenths.
    private static AudioClip Frames() => AudioClip.FromSamples("frames", new[] { 0f, 0f, 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f }, 2, 8000);

    [Theory]
    [InlineData(1, 4, new[] { 0.1f, -0.1f, 0.2f, -0.2f })]
    [InlineData(3, 4, new[] { 0.3f, -0.3f })]
    [InlineData(4, 4, new float[0])]
    [InlineData(9, 2, new float[0])]
    [InlineData(-2, 2, new[] { 0f, 0f })]
    public void Samples_are_read_from_a_frame_as_far_as_the_clip_goes(int offsetFrames, int wanted, float[] expected)
    {
        var target = Enumerable.Repeat(9f, wanted).ToArray();
        Assert.Equal(expected.Length, Frames().GetData(target, offsetFrames));
        Assert.Equal(expected, target[..expected.Length]);
        Assert.All(target[expected.Length..], x => Assert.Equal(9f, x));
    }

    [Theory]
    [InlineData(2, new[] { 0.5f, 0.6f }, true)]
    [InlineData(0, new[] { 0.5f, 0.6f, 0.7f, 0.8f, 0.5f, 0.6f, 0.7f, 0.8f }, true)]
    [InlineData(-1, new[] { 0.5f, 0.6f }, false)]
    [InlineData(1, new[] { 0.5f }, false)]
    [InlineData(3, new[] { 0.5f, 0.6f, 0.7f, 0.8f }, false)]
    public void Samples_are_replaced_in_whole_frames_within_the_clip_and_the_length_stays(int offsetFrames, float[] samples, bool accepted)
    {
        var clip = Frames();
        Assert.Equal(accepted, clip.SetData(samples, offsetFrames));

        var expected = new[] { 0f, 0f, 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f };
        if (accepted) samples.CopyTo(expected, offsetFrames * 2);
        var got = new float[8];
        clip.GetData(got);
        Assert.Equal(expected, got);
        Assert.Equal(4, clip.Samples);
    }

    // ---- fixtures --------------------------------------------------------------------------------

    private static byte[] Fmt(ushort format, ushort channels, int rate, ushort bits)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, format);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), bits);
        return f;
    }

    private static byte[] WavWith(ushort format, ushort channels, int rate, int bits, byte[] data) =>
        Chunks(("fmt ", Fmt(format, channels, rate, (ushort)bits)), ("data", data));

    private static byte[] Chunks(params (string Id, byte[] Body)[] chunks)
    {
        var ms = new MemoryStream();
        ms.Write("RIFF"u8);
        ms.Write(new byte[4]);
        ms.Write("WAVE"u8);
        foreach (var (id, body) in chunks)
        {
            ms.Write(System.Text.Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, body.Length);
            ms.Write(size);
            ms.Write(body);
            if ((body.Length & 1) == 1) ms.WriteByte(0);
        }
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
