using System.Text.Json;
using Platform.Audio;

namespace ContentBuilder;

/// <summary>
/// Short clips made from a description instead of a recording, written as 16-bit WAV. The same
/// description always gives the same bytes (noise is seeded from the key), so bundle digests stay put:
/// <code>
/// { "wave": "sine", "hz": 440, "seconds": 0.5, "volume": 0.8, "attack": 0.01, "release": 0.1, "rate": 22050, "channels": 1 }
/// </code>
/// Waves: "sine", "square", "saw", "noise", "silence"; "hz2" adds a second sine (a chord or a beat).
/// "gate" (seconds) keeps only the start sounding and the rest silent, a clear onset for timing checks.
/// Music: "beat" (seconds) strikes a new note on every beat, each decaying over "decay" seconds, its pitch
/// taken in turn from "notes" (Hz; "hz" when absent): <c>{ "wave": "saw", "beat": 0.5, "notes": [220, 330], "seconds": 66 }</c>.
/// </summary>
public static class ClipSynth
{
    public static byte[] Wav(string key, JsonElement d)
    {
        var wave = Text(d, "wave", "sine");
        var hz = Number(d, "hz", 440);
        var hz2 = Number(d, "hz2", 0);
        var seconds = Number(d, "seconds", 0.5);
        var volume = Number(d, "volume", 0.8);
        var attack = Number(d, "attack", 0.005);
        var release = Number(d, "release", 0.05);
        var rate = (int)Number(d, "rate", 22050);
        var channels = (int)Number(d, "channels", 1);
        var gate = Number(d, "gate", 0);
        var beat = Number(d, "beat", 0);
        var decay = Number(d, "decay", 0.25);
        var notes = d.TryGetProperty("notes", out var n) && n.ValueKind == JsonValueKind.Array
            ? n.EnumerateArray().Select(x => x.GetDouble()).ToArray() : [hz];
        if (!(seconds > 0) || seconds > 120 || rate < 8000 || rate > 96000 || channels is < 1 or > 2 || !(hz > 0))
            throw new InvalidDataException($"\"{key}\": the clip description is out of range (seconds 0..120, rate 8000..96000, 1 or 2 channels, hz > 0).");

        var frames = (int)Math.Round(seconds * rate);
        var samples = new float[frames * channels];
        var seed = Seed(key);
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / rate;
            var note = 1.0;
            var pitch = hz;
            var since = t;
            if (beat > 0)
            {
                var k = (int)(t / beat);
                since = t - k * beat;
                pitch = notes.Length > 0 ? notes[k % notes.Length] : hz;
                note = Math.Exp(-since / Math.Max(decay, 1e-3));
            }
            var phase = since * pitch % 1.0;
            var v = wave switch
            {
                "sine" => Math.Sin(2 * Math.PI * phase),
                "square" => phase < 0.5 ? 1.0 : -1.0,
                "saw" => 2 * phase - 1,
                "noise" => Next(ref seed),
                "silence" => 0.0,
                _ => throw new InvalidDataException($"\"{key}\": unknown wave \"{wave}\"."),
            };
            if (hz2 > 0) v = (v + Math.Sin(2 * Math.PI * t * hz2)) / 2;
            var envelope = Math.Min(1.0, Math.Min(attack > 0 ? t / attack : 1.0, release > 0 ? (seconds - t) / release : 1.0));
            if (gate > 0 && t >= gate) envelope = 0;
            var s = (float)(v * volume * note * Math.Max(0.0, envelope));
            for (var c = 0; c < channels; c++) samples[i * channels + c] = s;
        }
        return WavCodec.Encode(samples, channels, rate, asFloat: false);
    }

    private static uint Seed(string key)
    {
        var h = 2166136261u;
        foreach (var ch in key) h = (h ^ ch) * 16777619u;
        return h == 0 ? 1u : h;
    }

    // xorshift32 in [-1, 1]
    private static double Next(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x / (double)uint.MaxValue * 2 - 1;
    }

    private static string Text(JsonElement d, string name, string fallback) =>
        d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    private static double Number(JsonElement d, string name, double fallback) =>
        d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;
}
