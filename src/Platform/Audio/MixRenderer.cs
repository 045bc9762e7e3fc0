/*
 * Renders a block in three phases. Under the engine's gate it copies the voice and bus lists and
 * lets each voice and bus take its control values; without the gate it mixes from those copies;
 * under the gate again it publishes voice positions and advances the frame clock. The main thread
 * is therefore held up only for the short copying phases.
 */
namespace Platform.Audio;

/// <summary>
/// Mixes one block: voices into their buses, buses into their parents, the master into the output. Used by
/// one thread: a device's mixer thread, or the thread that advances a clocked output.
/// </summary>
internal sealed class MixRenderer
{
    private Voice[] _voices = new Voice[128];
    private int _voiceCount;
    private Bus[] _buses = new Bus[64];
    private int _busCount;
    private int _busVersion = -1;

    internal void Render(float[] output, int sampleRate)
    {
        const int frames = AudioEngine.BlockFrames;
        var master = AudioEngine.MasterBus;
        long blockStart;
        lock (AudioEngine.Gate)
        {
            blockStart = AudioEngine.RenderedFrames;
            var voices = AudioEngine.MixVoices;
            if (_voices.Length < voices.Count) Array.Resize(ref _voices, Math.Max(voices.Count, _voices.Length * 2));
            // Slots left over from a longer previous list are cleared so that ended voices can be
            // garbage collected.
            Array.Clear(_voices, voices.Count, Math.Max(0, _voiceCount - voices.Count));
            voices.CopyTo(_voices);
            _voiceCount = voices.Count;
            for (var i = 0; i < _voiceCount; i++) _voices[i].SyncIn();

            // The bus list is copied only when its version changes; -1 forces a first copy unless
            // the engine's version is also -1. Control values are still taken every block, below.
            if (_busVersion != AudioEngine.BusVersion)
            {
                var buses = AudioEngine.OrderedBuses;
                if (_buses.Length < buses.Count) Array.Resize(ref _buses, Math.Max(buses.Count, _buses.Length * 2));
                Array.Clear(_buses, buses.Count, Math.Max(0, _busCount - buses.Count));
                buses.CopyTo(_buses);
                _busCount = buses.Count;
                _busVersion = AudioEngine.BusVersion;
            }
            for (var i = 0; i < _busCount; i++) _buses[i].SyncIn();
        }

        for (var i = 0; i < _busCount; i++)
        {
            var b = _buses[i];
            // A bus that received nothing last block is still silent, so clearing it is skipped.
            if (b.Used) Array.Clear(b.Buffer);
            b.Used = false;
        }
        Array.Clear(master.Buffer);

        for (var i = 0; i < _voiceCount; i++)
        {
            var v = _voices[i];
            var bus = v.MixBus ?? master;
            if (v.Mix(bus.Buffer, frames, blockStart)) bus.Used = true;
        }

        // Deepest buses come first, so each one is complete before it is added to its parent.
        for (var i = 0; i < _busCount; i++)
        {
            var b = _buses[i];
            // A bus without voices of its own still gets here as used once a child has been added
            // to it, because children come earlier in the list.
            if (b == master || !b.Used) continue;
            var parent = b.MixParent ?? master;
            b.MixInto(parent.Buffer, frames, sampleRate);
            parent.Used = true;
        }
        master.Used = false;

        var gain = master.Gain;
        var src = master.Buffer;
        for (var i = 0; i < frames * 2; i++)
        {
            var s = src[i] * gain;
            // NaN fails both comparisons, so it needs its own test and becomes silence; infinities
            // are clipped to 1 or -1.
            output[i] = s > 1f ? 1f : s < -1f ? -1f : float.IsNaN(s) ? 0f : s;
        }

        lock (AudioEngine.Gate)
        {
            for (var i = 0; i < _voiceCount; i++) _voices[i].Publish();
            // The clock moves in the same lock as the positions, so a reader holding the gate sees
            // both for the same block.
            AudioEngine.RenderedFrames += frames;
        }
    }
}
