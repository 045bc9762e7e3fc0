/*
 * Checks how WAV and Ogg bytes become an AudioClip, how a clip is written back as WAV, and how its
 * samples are read and replaced. The fixtures at the end build RIFF bytes by hand, so the decoding
 * tests don't lean on the encoder; the round trip joins the two, and the header test reads the
 * encoder's output byte by byte. A new WAV case needs a row in the good or bad table, built with
 * WavWith for a plain layout or with Chunks for an unusual one. Samples are interleaved floats,
 * while clip lengths and offsets count frames, so a stereo index is twice the frame.
 */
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
        // The tone stays within 0.9, so the two samples overwritten below are the ones that try
        // full scale in both directions.
        var samples = Enumerable.Range(0, 300 * channels).Select(i => MathF.Sin(i * 0.37f) * 0.9f).ToArray();
        samples[0] = 1f;
        samples[1] = -1f;
        var clip = AudioClip.FromSamples("tone", samples, channels, rate);

        var back = AudioClip.FromWav("back", clip.ToWav(asFloat));

        Assert.Equal((channels, rate, 300), (back.Channels, back.Frequency, back.Samples));
        Assert.Equal(300f / rate, back.Length, 6);
        var decoded = new float[samples.Length];
        back.GetData(decoded);
        // Encoding scales by 32767 and decoding divides by 32768. Rounding costs up to half a step
        // and the unequal scales up to one more near full scale, hence 1.5 steps: 1 comes back as
        // 32767/32768. Float samples must return bit for bit.
        var tolerance = asFloat ? 0f : 1.5f / 32768f;
        for (var i = 0; i < samples.Length; i++) Assert.InRange(decoded[i] - samples[i], -tolerance, tolerance);
    }

    /// <summary>
    /// Integer samples are divided by half their range, so the lowest code gives exactly -1 and the
    /// highest falls one step short of 1. Eight-bit data is unsigned around 128: 255 gives (255 -
    /// 128) / 128. The wider sizes are signed and little-endian: 00 40 is 0x4000, and 16384 / 32768
    /// is 0.5. Format 3 holds IEEE floats, which pass through unscaled. These values fit a float
    /// exactly, so the comparison needs no tolerance.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 127f / 128f })]
    [InlineData(1, 16, new byte[] { 0x00, 0x80, 0x00, 0x40, 0xFF, 0x7F }, new[] { -1f, 0.5f, 32767f / 32768f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x80, 0xFF, 0xFF, 0x7F }, new[] { -1f, 8388607f / 8388608f })]
    [InlineData(1, 32, new byte[] { 0, 0, 0, 0x80, 0, 0, 0, 0x40, 0, 0, 0, 0xC0 }, new[] { -1f, 0.5f, -0.5f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x80, 0x3E, 0, 0, 0x40, 0xBF }, new[] { 0.25f, -0.75f })]
    [InlineData(3, 64, new byte[] { 0, 0, 0, 0, 0, 0, 0xD0, 0x3F, 0, 0, 0, 0, 0, 0, 0xE8, 0xBF }, new[] { 0.25f, -0.75f })]
    public void Wav_sample_encodings_decode_to_unit_range(int format, int bits, byte[] data, float[] expected)
    {
        var wav = WavWith(format: (ushort)format, channels: 1, rate: 8000, bits: bits, data);
        var clip = AudioClip.FromWav("w", wav);
        var got = new float[expected.Length];
        clip.GetData(got);
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Holds a case name, the bytes, and a piece of the message that must name the fault. The
    /// limits sit one past the accepted ones in GoodWavs: 33 channels against 32, 768001 Hz against
    /// 768000. The 33-channel data is one whole frame of 66 bytes, so the channel count is what is
    /// wrong with it. The short extensible case has a valid 16-byte chunk but no room for the
    /// sub-format its tag calls for.
    /// </summary>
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
        { "RIFF but not WAVE", NotWave(), "RIFF/WAVE" },
        { "33 channels", WavWith(1, 33, 8000, 16, new byte[66]), "channel count 33" },
        { "rate too high", WavWith(1, 1, 768001, 16, new byte[4]), "sample rate 768001" },
        { "16-bit float", WavWith(3, 1, 8000, 16, new byte[4]), "encoding 3 with 16 bits" },
        { "64-bit integer", WavWith(1, 1, 8000, 64, new byte[8]), "encoding 1 with 64 bits" },
        { "short extensible", Chunks(("fmt ", Fmt(0xFFFE, 1, 8000, 16)), ("data", new byte[2])), "extensible format chunk is too short" },
    };

    // Samples 0.5 and -0.5 as 16-bit PCM.
    private static readonly byte[] Half = { 0x00, 0x40, 0x00, 0xC0 };

    /// <summary>
    /// Expected samples are interleaved. The three-byte LIST chunk takes a fourth byte of padding
    /// that its size leaves out; a reader that skipped three bytes would look for the next chunk id
    /// one byte early and miss the data.
    /// </summary>
    public static TheoryData<string, byte[], int, int, float[]> GoodWavs() => new()
    {
        { "odd chunk padded before the data", Chunks(("fmt ", Fmt(1, 1, 8000, 16)), ("LIST", new byte[] { 1, 2, 3 }), ("data", Half)), 1, 8000, new[] { 0.5f, -0.5f } },
        { "data before format", Chunks(("data", Half), ("fmt ", Fmt(1, 1, 8000, 16))), 1, 8000, new[] { 0.5f, -0.5f } },
        { "extensible PCM", Chunks(("fmt ", Extensible(1, 2, 44100, 16)), ("data", Half)), 2, 44100, new[] { 0.5f, -0.5f } },
        { "extensible float", Chunks(("fmt ", Extensible(3, 1, 8000, 32)), ("data", new byte[] { 0, 0, 0x80, 0x3E })), 1, 8000, new[] { 0.25f } },
        { "32 channels at 768 kHz", WavWith(1, 32, 768000, 16, new byte[64]), 32, 768000, new float[32] },
    };

    [Theory]
    [MemberData(nameof(GoodWavs))]
    public void Wav_chunks_are_found_in_any_order_past_padded_odd_chunks_and_in_the_extensible_header(string _, byte[] bytes, int channels, int rate, float[] expected)
    {
        var clip = AudioClip.FromWav("good", bytes);
        // Dividing by the channels turns floats into frames: the two samples of the extensible PCM
        // case are one stereo frame.
        Assert.Equal((channels, rate, expected.Length / channels), (clip.Channels, clip.Frequency, clip.Samples));
        var got = new float[expected.Length];
        clip.GetData(got);
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(2, 22050, false)]
    [InlineData(1, 48000, true)]
    public void Encoded_wav_has_the_plain_44_byte_header(int channels, int rate, bool asFloat)
    {
        var wav = WavCodec.Encode(new float[6 * channels], channels, rate, asFloat);
        var bytesPerSample = asFloat ? 4 : 2;
        // Both rows come to 24 bytes, six stereo frames of two-byte samples or six mono frames of
        // four-byte ones, so the whole is 68 bytes long.
        var data = 6 * channels * bytesPerSample;
        Assert.Equal(44 + data, wav.Length);
        var h = wav.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(h[..4]));
        // The RIFF size leaves out the id and the size field itself, 8 bytes in all: 68 - 8 = 60.
        Assert.Equal(36 + data, BinaryPrimitives.ReadInt32LittleEndian(h[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(h[8..16]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(h[16..]));
        Assert.Equal(asFloat ? 3 : 1, BinaryPrimitives.ReadUInt16LittleEndian(h[20..]));
        Assert.Equal(channels, BinaryPrimitives.ReadUInt16LittleEndian(h[22..]));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(h[24..]));
        // Bytes per second: the stereo 16-bit row gives 22050 × 2 × 2 = 88200. The next field is
        // the size of one frame, 4 bytes there.
        Assert.Equal(rate * channels * bytesPerSample, BinaryPrimitives.ReadInt32LittleEndian(h[28..]));
        Assert.Equal(channels * bytesPerSample, BinaryPrimitives.ReadUInt16LittleEndian(h[32..]));
        Assert.Equal(8 * bytesPerSample, BinaryPrimitives.ReadUInt16LittleEndian(h[34..]));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(h[36..40]));
        Assert.Equal(data, BinaryPrimitives.ReadInt32LittleEndian(h[40..]));

        // The encoder refuses zero channels or a zero rate up front, as the decoder would reject a
        // header that held them.
        Assert.Throws<ArgumentOutOfRangeException>(() => WavCodec.Encode(new float[2], 0, rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => WavCodec.Encode(new float[2], channels, 0));
    }

    [Fact]
    public void Encoding_16_bit_rounds_and_clips_to_full_scale_while_float_keeps_every_value()
    {
        var samples = new[] { 1.5f, -2f, float.NaN, 0.25f, -0.25f, 1f, -1f };
        var pcm = WavCodec.Encode(samples, 1, 8000);
        var shorts = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan(44 + 2 * i))).ToArray();
        // Full scale is 32767 both ways, so -2 clips to -32767 and the code -32768 isn't used.
        // 0.25 × 32767 is 8191.75, which rounds to 8192 where truncation would give 8191. NaN has
        // no level and becomes silence.
        Assert.Equal(new short[] { 32767, -32767, 0, 8192, -8192, 32767, -32767 }, shorts);

        var asFloat = WavCodec.Decode(WavCodec.Encode(samples, 1, 8000, asFloat: true));
        // Float data is not clipped in either direction, so 1.5 and -2 survive. The NaN compares
        // equal here because the assertion goes by Equals, not by the == operator.
        Assert.Equal(samples, asFloat.Samples);
    }

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void Malformed_wav_is_rejected_with_the_reason(string _, byte[] bytes, string reason)
    {
        // The same bytes go through both entrances: FromWav throws with the reason, while TryLoad
        // returns false with a null clip and a text for the caller.
        var ex = Assert.Throws<AudioFormatException>(() => AudioClip.FromWav("bad", bytes));
        Assert.Contains(reason, ex.Message);
        Assert.False(AudioClip.TryLoad("bad", bytes, out var clip, out var error));
        Assert.Null(clip);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Truncated_data_chunk_keeps_the_whole_frames_present()
    {
        // The chunk header goes on claiming 40 bytes after the cut leaves 37. At 4 bytes a frame
        // that is 9 frames and one stray byte, so the decoder must trim to what is there and then
        // to whole frames.
        var wav = WavWith(1, 2, 8000, 16, new byte[4 * 10]);
        var cut = wav.AsSpan(0, wav.Length - 3).ToArray(); // 9 whole stereo frames and a fragment
        Assert.Equal(9, AudioClip.FromWav("cut", cut).Samples);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Malformed_ogg_is_rejected(byte[] bytes)
    {
        // One input has the Ogg signature but ends after 18 bytes, short of the 27 a page header
        // takes; the other has no signature. Both must fail as a format error that names the clip.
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
        // Bytes that begin with OggS must reach the Ogg decoder, whose refusal reads differently
        // from that of an unknown kind.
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
        // The fill value 9 lies outside the clip's samples, so a write past the returned count
        // shows up in the last check.
        var target = Enumerable.Repeat(9f, wanted).ToArray();
        // The offset counts frames, but the result counts floats: from frame 3 of 4 one stereo
        // frame is left, so 2 comes back for a buffer of 4. A negative offset reads from the
        // start, and one at or past the end gives 0.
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
        // Unlike a read, a write is taken whole or not at all. A negative offset, half a stereo
        // frame, or a run past the end returns false, and nothing changes: two frames from frame 3
        // don't even replace frame 3.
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
        // Multiplying before dividing keeps sizes under a byte: 8000 × 1 × 4 / 8 is 4000, where 4
        // / 8 first would give 0.
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), bits);
        return f;
    }

    private static byte[] Extensible(ushort subFormat, ushort channels, int rate, ushort bits)
    {
        // Forty bytes are the 16 of the plain chunk, 2 for the extension's size and 22 for the
        // extension. The tag 0xFFFE sends the decoder to the sub-format for the real encoding.
        var f = new byte[40];
        Fmt(0xFFFE, channels, rate, bits).CopyTo(f, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(18), bits);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(24), subFormat); // the first two bytes of the sub-format
        return f;
    }

    private static byte[] NotWave()
    {
        // Starts from a good file and overwrites the form type at offset 8, so the RIFF id still
        // matches and the second half of the signature check has to refuse it.
        var bytes = WavWith(1, 1, 8000, 16, new byte[4]);
        "AVI "u8.CopyTo(bytes.AsSpan(8));
        return bytes;
    }

    private static byte[] WavWith(ushort format, ushort channels, int rate, int bits, byte[] data) =>
        Chunks(("fmt ", Fmt(format, channels, rate, (ushort)bits)), ("data", data));

    /// <summary>
    /// Writes the chunks in the order given and checks nothing, which lets the tests leave out,
    /// swap or shorten them.
    /// </summary>
    private static byte[] Chunks(params (string Id, byte[] Body)[] chunks)
    {
        var ms = new MemoryStream();
        ms.Write("RIFF"u8);
        // Holds the place of the RIFF size, filled in at the end when the total length is known.
        ms.Write(new byte[4]);
        ms.Write("WAVE"u8);
        foreach (var (id, body) in chunks)
        {
            ms.Write(System.Text.Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            // The size is the body without its padding: a body of 3 bytes is written as 3 but
            // takes 4.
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
