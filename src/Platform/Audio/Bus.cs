namespace Platform.Audio;

/// <summary>
/// A summing point of the mix graph: one per mixer group plus the engine's master. Control fields are
/// written by the main thread under <see cref="AudioEngine.Gate"/>; the rest belongs to the mixing thread.
/// </summary>
internal sealed class Bus
{
    internal readonly float[] Buffer = new float[AudioEngine.BlockFrames * 2];

    // ---- control ----
    internal Bus? Parent;
    internal float Gain = 1f;
    /// <summary>Low-pass cutoff in Hz; 0 or at/above <see cref="OpenCutoff"/> leaves the signal unfiltered.</summary>
    internal float Cutoff;
    internal int Depth;

    internal const float OpenCutoff = 22000f;

    // ---- mixer's own ----
    internal Bus? MixParent;
    internal bool Used;
    private float _gain = 1f;
    private float _targetGain = 1f;
    private float _cutoff;
    private float _coefCutoff = -1f;
    private int _coefRate;
    private float _b0, _b1, _b2, _a1, _a2;
    private float _xl1, _xl2, _yl1, _yl2, _xr1, _xr2, _yr1, _yr2;

    internal void SyncIn()
    {
        MixParent = Parent;
        _targetGain = Gain;
        _cutoff = Cutoff;
    }

    /// <summary>Filters and scales this bus's buffer and adds it to <paramref name="target"/>.</summary>
    internal void MixInto(float[] target, int frames, int sampleRate)
    {
        var buf = Buffer;
        if (Filtering(sampleRate))
        {
            if (_coefCutoff != _cutoff || _coefRate != sampleRate) Design(sampleRate);
            float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
            float xl1 = _xl1, xl2 = _xl2, yl1 = _yl1, yl2 = _yl2, xr1 = _xr1, xr2 = _xr2, yr1 = _yr1, yr2 = _yr2;
            for (var i = 0; i < frames; i++)
            {
                var xl = buf[2 * i];
                var yl = b0 * xl + b1 * xl1 + b2 * xl2 - a1 * yl1 - a2 * yl2;
                xl2 = xl1; xl1 = xl; yl2 = yl1; yl1 = yl;
                buf[2 * i] = yl;
                var xr = buf[2 * i + 1];
                var yr = b0 * xr + b1 * xr1 + b2 * xr2 - a1 * yr1 - a2 * yr2;
                xr2 = xr1; xr1 = xr; yr2 = yr1; yr1 = yr;
                buf[2 * i + 1] = yr;
            }
            // Denormals would slow the filter down once the input goes quiet.
            _xl1 = Flush(xl1); _xl2 = Flush(xl2); _yl1 = Flush(yl1); _yl2 = Flush(yl2);
            _xr1 = Flush(xr1); _xr2 = Flush(xr2); _yr1 = Flush(yr1); _yr2 = Flush(yr2);
        }
        else if (_coefCutoff >= 0)
        {
            _coefCutoff = -1f;
            _xl1 = _xl2 = _yl1 = _yl2 = _xr1 = _xr2 = _yr1 = _yr2 = 0f;
        }

        var g = _gain;
        var dg = (_targetGain - g) / frames;
        for (var i = 0; i < frames; i++)
        {
            target[2 * i] += buf[2 * i] * g;
            target[2 * i + 1] += buf[2 * i + 1] * g;
            g += dg;
        }
        _gain = _targetGain;
    }

    private bool Filtering(int sampleRate) =>
        _cutoff > 0f && _cutoff < OpenCutoff && _cutoff < sampleRate * 0.45f;

    // Second-order Butterworth low-pass (bilinear transform).
    private void Design(int sampleRate)
    {
        var fc = Math.Clamp(_cutoff, 10f, sampleRate * 0.45f);
        var w0 = 2.0 * Math.PI * fc / sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2.0 * Math.Sqrt(0.5));
        var a0 = 1.0 + alpha;
        _b0 = (float)((1.0 - cos) / 2.0 / a0);
        _b1 = (float)((1.0 - cos) / a0);
        _b2 = _b0;
        _a1 = (float)(-2.0 * cos / a0);
        _a2 = (float)((1.0 - alpha) / a0);
        _coefCutoff = _cutoff;
        _coefRate = sampleRate;
    }

    private static float Flush(float v) => MathF.Abs(v) < 1e-15f ? 0f : v;

    internal void ResetState()
    {
        _gain = _targetGain = Gain;
        _coefCutoff = -1f;
        _xl1 = _xl2 = _yl1 = _yl2 = _xr1 = _xr2 = _yr1 = _yr2 = 0f;
    }
}
