/*
 * Converts between WAV bytes and interleaved float samples. Decode walks the chunk list, remembers
 * the format fields and the data slice, and validates them only after the walk, so the two chunks
 * may come in either order. Encode sizes the array, then has WriteHeader fill the first 44 bytes
 * and WriteSamples the rest. Those two helpers work on spans given by the caller and keep no
 * state, so they can also be used separately.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// RIFF/WAVE reading and writing. Reads integer PCM of 8, 16, 24 and 32 bits and 32- or 64-bit float,
/// plain or in the extensible header; writes 16-bit PCM or 32-bit float. Samples are interleaved floats in [-1, 1].
/// </summary>
public static class WavCodec
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decoded WAV content.</summary>
    public readonly record struct WavData(float[] Samples, int Channels, int Frequency)
    {
        /// <summary>
        /// A default WavData has zero channels, and the test avoids dividing by zero.
        /// </summary>
        public int Frames => Channels == 0 ? 0 : Samples.Length / Channels;
    }

    /// <summary>Decodes a whole WAV file; throws <see cref="AudioFormatException"/> saying what is wrong.</summary>
    public static WavData Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AudioFormatException("Not a WAV file: the RIFF/WAVE header is missing.");

        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        ReadOnlySpan<byte> data = default;
        var haveData = false;
        var pos = 12;
        // A chunk header takes 8 bytes, an id and a size; fewer bytes than that at the end are
        // ignored.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            // A truncated last chunk is read as far as it goes; writers that stop early are common.
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new AudioFormatException("WAV format chunk is shorter than 16 bytes.");
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Read as signed, so a rate above int.MaxValue turns negative and is rejected by
                // the range check after the loop.
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format code is the first two bytes of the subformat field at offset
                    // 24, hence at least 26 bytes.
                    if (available < 26) throw new AudioFormatException("WAV extensible format chunk is too short.");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A later data chunk replaces an earlier one; the slice refers to the input and
                // copies nothing.
                data = bytes.Slice(body, available);
                haveData = true;
            }
            // Such a size does not fit the int arithmetic below. The chunk has already been read
            // as far as the input goes, so the walk can end here.
            if (size > int.MaxValue) break;
            // Chunks are padded to an even length, and the pad byte is not counted in size: a body
            // at 20 with size 5 puts the next chunk at 26.
            pos = body + (int)size + (int)(size & 1);
            // The sum can overflow to a negative position, which would pass the loop condition and
            // make the next slice throw.
            if (pos < 0) break;
        }

        if (!haveFormat) throw new AudioFormatException("WAV file has no format chunk.");
        if (!haveData) throw new AudioFormatException("WAV file has no data chunk.");
        if (channels == 0 || channels > 32) throw new AudioFormatException($"WAV channel count {channels} is not supported.");
        if (rate <= 0 || rate > 768000) throw new AudioFormatException($"WAV sample rate {rate} is not valid.");
        // After this check bits is a multiple of 8 and channels is at least 1, so frameBytes below
        // cannot be zero.
        var valid = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!valid) throw new AudioFormatException($"WAV encoding {format} with {bits} bits per sample is not supported.");

        var bytesPerSample = bits / 8;
        var frameBytes = bytesPerSample * channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and leave 2 bytes unread. Empty data gives zero frames, not an error.
        var frames = data.Length / frameBytes;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // PCM is divided by its negative full scale, so the lowest value maps to exactly -1
            // and the highest falls just short of 1. 8-bit samples are unsigned with silence at
            // 128. For 24 bits the top byte is cast to sbyte to carry the sign: bytes 00 00 80
            // give -8388608, thus -1. Float samples pass through unclipped, and the last arm can
            // only be 64-bit float.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (FormatPcm, 32) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return new WavData(samples, channels, rate);
    }

    /// <summary>Encodes interleaved samples as a WAV file: 16-bit PCM (clipped) or, with <paramref name="asFloat"/>, 32-bit float.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int frequency, bool asFloat = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        var bytesPerSample = asFloat ? 4 : 2;
        var dataBytes = samples.Length * bytesPerSample;
        // The header is 44 bytes, and samples of 2 or 4 bytes always make an even data length, so
        // no pad byte is needed.
        var output = new byte[44 + dataBytes];
        WriteHeader(output, channels, frequency, asFloat, dataBytes);
        WriteSamples(samples, output.AsSpan(44), asFloat);
        return output;
    }

    /// <summary>Writes the 44-byte header of a WAV whose data chunk holds <paramref name="dataBytes"/> bytes.</summary>
    internal static void WriteHeader(Span<byte> h, int channels, int frequency, bool asFloat, long dataBytes)
    {
        var bits = asFloat ? 32 : 16;
        var blockAlign = channels * bits / 8;
        // Capped so that 36 + data, the RIFF size written next, still fits in 32 bits. Longer data
        // is reported as this maximum.
        var data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own 8-byte chunk header, so it is the 44 header bytes less
        // 8, plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], asFloat ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], frequency);
        // Bytes per second: 48000 Hz stereo float has 8 bytes per frame, which gives 384000.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], frequency * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], (ushort)bits);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }

    /// <summary>Writes samples without allocating; <paramref name="target"/> must hold 2 or 4 bytes per sample.</summary>
    internal static void WriteSamples(ReadOnlySpan<float> samples, Span<byte> target, bool asFloat)
    {
        // Float output keeps values outside [-1, 1] and NaN as they are; only the 16-bit path
        // clips.
        if (asFloat)
        {
            for (var i = 0; i < samples.Length; i++)
                BinaryPrimitives.WriteSingleLittleEndian(target[(i * 4)..], samples[i]);
            return;
        }
        for (var i = 0; i < samples.Length; i++)
        {
            var v = samples[i];
            // NaN would survive Clamp and has no defined int value, so it is written as zero.
            // Scaling by 32767 keeps +1 within a short, and -1 becomes -32767. Decode divides by
            // 32768, so a full-scale sample comes back as about 0.99997.
            var q = float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(target[(i * 2)..], (short)q);
        }
    }
}
