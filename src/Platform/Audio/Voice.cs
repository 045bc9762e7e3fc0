namespace Platform.Audio;

/// <summary>
/// One source as the mixer sees it. The main thread writes the control fields and the mixer writes the
/// published ones, both under <see cref="AudioEngine.Gate"/>, once per block; the mixer works on its own
/// copies in between, so neither side waits for long.
/// </summary>
internal sealed unsafe class Voice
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
    /// <summary>Mixer frame at which the play begins; −1 for the next block.</summary>
    internal long StartFrame = -1;
    /// <summary>Mixer frame by which the play has faded out and ends; −1 for none.</summary>
    internal long StopFrame = -1;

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
    private long _startFrame = -1;
    private long _stopFrame = -1;
    private bool _closing;
    private int _closeSpan = 1;
    internal Bus? MixBus;

    /// <summary>Frames over which a scheduled start opens, so it lands on its frame without a click.</summary>
    private const int Declick = 32;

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
            _closing = false;
            _startFrame = StartFrame;
        }
        else if (SeekFrame >= 0)
        {
            _pos = SeekFrame;
            SeekFrame = -1;
            Position = _pos;
        }
        _stopFrame = StopFrame;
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

    /// <summary>
    /// Adds this voice's share of the block that begins at mixer frame <paramref name="blockStart"/> into
    /// <paramref name="target"/>. A scheduled play stays silent at its position until its frame and opens
    /// with a short ramp there; a scheduled stop fades out over the frames just before its frame.
    /// </summary>
    internal bool Mix(float[] target, int frames, long blockStart)
    {
        if (!_running) return false;
        if (_startFrame < 0 && (_stopFrame < 0 || _stopFrame - Declick >= blockStart + frames))
            return Mix(target, 0, frames);

        var at = 0;
        var opening = 0;
        if (_startFrame >= 0)
        {
            var wait = _startFrame - blockStart;
            if (wait >= frames) return false;
            _startFrame = -1;
            if (wait < 0)
            {
                // Its frame is already mixed (the play came late): it joins where it would be by now.
                _pos += _step * -wait;
                if (_pos >= _frames && !_loop)
                {
                    Finish();
                    return false;
                }
                if (_loop && _frames > 0) _pos -= _frames * Math.Floor(_pos / _frames);
                wait = 0;
            }
            at = (int)wait;
            opening = Declick;
            _curL = _curR = 0f;
        }

        // Up to where the closing ramp begins, and where the sound ends, within this block.
        var closeFrom = frames;
        var end = frames;
        if (_stopFrame >= 0)
        {
            closeFrom = (int)Math.Clamp(_stopFrame - Declick - blockStart, at, frames);
            end = (int)Math.Clamp(_stopFrame - blockStart, at, frames);
        }

        var used = false;
        if (opening > 0 && at < closeFrom)
        {
            var n = Math.Min(opening, closeFrom - at);
            used |= Mix(target, at, n);
            at += n;
        }
        if (at < closeFrom && _running)
        {
            used |= Mix(target, at, closeFrom - at);
            at = closeFrom;
        }
        if (at < end && _running)
        {
            // Gain falls linearly to nothing at the stop frame, over the ramp or, for a stop told too late
            // for the whole ramp, over what is left.
            var left = _stopFrame - blockStart - at;
            if (!_closing)
            {
                _closing = true;
                _closeSpan = (int)Math.Clamp(left, 1, Declick);
            }
            float tl = _tgtL, tr = _tgtR;
            var fromScale = Math.Min(1f, left / (float)_closeSpan);
            var toScale = (_stopFrame - blockStart - end) / (float)_closeSpan;
            _curL = tl * fromScale;
            _curR = tr * fromScale;
            _tgtL = tl * toScale;
            _tgtR = tr * toScale;
            used |= Mix(target, at, end - at);
            _tgtL = tl;
            _tgtR = tr;
        }
        if (_stopFrame >= 0 && _stopFrame <= blockStart + frames && _running) Finish();
        return used;
    }

    /// <summary>Adds the voice's next <paramref name="frames"/> frames into <paramref name="target"/> from frame <paramref name="offset"/> on.</summary>
    private bool Mix(float[] target, int offset, int frames)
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
        var ended = false;
        var i = 0;
        fixed (float* src = data)
        fixed (float* whole = target)
        {
            var dst = whole + 2 * offset;
            while (i < frames)
            {
                // Fast run: every frame whose next sample lies inside the clip.
                var room = n - 1 - pos;
                if (room > 0)
                {
                    var count = frames - i;
                    if (step > 0 && room / step < count) count = Math.Max(1, (int)Math.Ceiling(room / step));
                    // The run's length comes from one division while the position adds up step by step, so
                    // its last frame can land a rounding error past the last pair; it reads that pair.
                    var last = n - 2;
                    var o = dst + 2 * i;
                    if (ch == 1)
                    {
                        for (var k = 0; k < count; k++)
                        {
                            var i0 = Math.Min((int)pos, last);
                            var frac = (float)(pos - i0);
                            var a = src[i0];
                            var v = a + (src[i0 + 1] - a) * frac;
                            o[0] += v * gl;
                            o[1] += v * gr;
                            o += 2;
                            gl += dl;
                            gr += dr;
                            pos += step;
                        }
                    }
                    else
                    {
                        for (var k = 0; k < count; k++)
                        {
                            var i0 = Math.Min((int)pos, last);
                            var frac = (float)(pos - i0);
                            var a = src + i0 * ch;
                            var b = a + ch;
                            o[0] += (a[0] + (b[0] - a[0]) * frac) * gl;
                            o[1] += (a[1] + (b[1] - a[1]) * frac) * gr;
                            o += 2;
                            gl += dl;
                            gr += dr;
                            pos += step;
                        }
                    }
                    i += count;
                    continue;
                }

                // At the last sample or past the end: wrap, or blend towards silence, one frame at a time.
                var j0 = (int)pos;
                if (j0 >= n)
                {
                    if (!loop)
                    {
                        ended = true;
                        break;
                    }
                    pos -= n * Math.Floor(pos / n);
                    continue;
                }
                var f = (float)(pos - j0);
                float l, r;
                if (ch == 1)
                {
                    var a = src[j0];
                    var b = loop ? src[0] : 0f;
                    l = r = a + (b - a) * f;
                }
                else
                {
                    var a = src + j0 * ch;
                    float bl = 0f, br = 0f;
                    if (loop)
                    {
                        bl = src[0];
                        br = src[1];
                    }
                    l = a[0] + (bl - a[0]) * f;
                    r = a[1] + (br - a[1]) * f;
                }
                dst[2 * i] += l * gl;
                dst[2 * i + 1] += r * gr;
                gl += dl;
                gr += dr;
                pos += step;
                i++;
            }
        }
        _curL = _tgtL;
        _curR = _tgtR;
        _pos = pos;
        if (ended || (!loop && pos >= n)) Finish();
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
