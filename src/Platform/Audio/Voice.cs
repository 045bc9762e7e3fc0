namespace Platform.Audio;

/// <summary>
/// One source as the mixer sees it. The main thread writes the control fields and the mixer writes the
/// published ones, both under <see cref="AudioEngine.Gate"/>, once per block; the mixer works on its own
/// copies in between, so neither side waits for long.
/// </summary>
internal sealed class Voice
{
    // ---- control, written by the main thread ----
    internal float[]? Data;
    internal int Channels = 1;
    internal int PlayToken;
    internal bool Running;
    internal double SeekFrame = -1;
    internal bool Loop;
    internal float GainLeft, GainRight;
    internal double Step;
    internal Bus? Bus;
    internal bool Virtual;

    // ---- published by the mixer ----
    internal double Position;
    internal int FinishedToken;

    // ---- mixer's own copies ----
    private float[]? _data;
    private int _channels;
    private int _frames;
    private int _token;
    private double _pos;
    private bool _loop;
    private float _curL, _curR, _tgtL, _tgtR;
    private double _step;
    private bool _virtual;
    private bool _running;
    private bool _finished;
    internal Bus? MixBus;

    /// <summary>Takes the control fields (under the gate).</summary>
    internal void SyncIn()
    {
        if (PlayToken != _token)
        {
            _token = PlayToken;
            _pos = SeekFrame >= 0 ? SeekFrame : 0;
            SeekFrame = -1;
            Position = _pos;
            _curL = _curR = 0f; // a fresh play ramps in over its first block
            _finished = false;
        }
        else if (SeekFrame >= 0)
        {
            _pos = SeekFrame;
            SeekFrame = -1;
            Position = _pos;
        }
        _data = Data;
        _channels = Channels;
        _frames = _data == null ? 0 : _data.Length / Math.Max(1, _channels);
        _loop = Loop;
        _tgtL = GainLeft;
        _tgtR = GainRight;
        _step = Step;
        _virtual = Virtual;
        MixBus = Bus;
        _running = Running && !_finished && FinishedToken != _token && _data != null;
    }

    /// <summary>Hands the play position and the end of a play back (under the gate).</summary>
    internal void Publish()
    {
        Position = _pos;
        if (_finished) FinishedToken = _token;
    }

    /// <summary>Adds this voice's next <paramref name="frames"/> frames into <paramref name="target"/>.</summary>
    internal bool Mix(float[] target, int frames)
    {
        if (!_running) return false;
        if (_frames == 0)
        {
            Finish();
            return false;
        }
        var silent = _virtual || (_curL == 0f && _curR == 0f && _tgtL == 0f && _tgtR == 0f);
        if (silent)
        {
            AdvanceOnly(frames);
            _curL = _tgtL;
            _curR = _tgtR;
            return false;
        }

        var data = _data!;
        var n = _frames;
        var ch = _channels;
        var pos = _pos;
        var step = _step;
        var gl = _curL;
        var gr = _curR;
        var dl = (_tgtL - gl) / frames;
        var dr = (_tgtR - gr) / frames;
        var loop = _loop;
        var i = 0;
        for (; i < frames; i++)
        {
            var i0 = (int)pos;
            if (i0 >= n)
            {
                if (!loop) break;
                pos -= n * Math.Floor(pos / n);
                i0 = (int)pos;
            }
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            var haveNext = true;
            if (i1 >= n)
            {
                if (loop) i1 = 0;
                else haveNext = false;
            }
            float l, r;
            if (ch == 1)
            {
                var a = data[i0];
                var b = haveNext ? data[i1] : 0f;
                l = r = a + (b - a) * frac;
            }
            else
            {
                var a0 = i0 * ch;
                var al = data[a0];
                var ar = data[a0 + 1];
                float bl = 0f, br = 0f;
                if (haveNext)
                {
                    var b0 = i1 * ch;
                    bl = data[b0];
                    br = data[b0 + 1];
                }
                l = al + (bl - al) * frac;
                r = ar + (br - ar) * frac;
            }
            target[2 * i] += l * gl;
            target[2 * i + 1] += r * gr;
            gl += dl;
            gr += dr;
            pos += step;
        }
        _curL = _tgtL;
        _curR = _tgtR;
        _pos = pos;
        if (i < frames || (!loop && pos >= n)) Finish();
        return true;
    }

    private void AdvanceOnly(int frames)
    {
        _pos += _step * frames;
        if (_pos < _frames) return;
        if (_loop) _pos -= _frames * Math.Floor(_pos / _frames);
        else Finish();
    }

    private void Finish()
    {
        _finished = true;
        _running = false;
        _pos = 0;
    }
}
