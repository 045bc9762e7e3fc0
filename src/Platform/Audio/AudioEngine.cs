using System.Numerics;
using Platform.Engine;

namespace Platform.Audio;

/// <summary>
/// The software mixer. Sources, the listener and mixers change parameters on the main thread; once per
/// frame (end of frame) those are handed over and fixed blocks of <see cref="BlockFrames"/> frames are
/// mixed into the open output. A device output pulls blocks at its own pace from the mixer thread; any
/// other output (none, memory, WAV file) is given exactly the frame's real time, mixed on the thread that
/// advances it, so sound time follows the player's clock and tests are deterministic. That thread would
/// only wait for a mixer thread to do the same work, and a hand-over each frame costs two thread wake-ups,
/// which a busy machine stretches to a time slice each.
/// </summary>
public static class AudioEngine
{
    /// <summary>Frames per mixed block.</summary>
    public const int BlockFrames = 512;

    /// <summary>Guards what the main thread and the mixer thread exchange at block boundaries.</summary>
    internal static readonly object Gate = new();

    internal static readonly Bus MasterBus = new();
    internal static readonly List<Voice> MixVoices = new();
    internal static readonly List<Bus> OrderedBuses = new() { MasterBus };
    internal static int BusVersion;
    internal static long RenderedFrames;

    internal static readonly List<AudioSource> ActiveSources = new();
    internal static readonly List<AudioMixer> Mixers = new();
    private static readonly List<AudioListener> Listeners = new();

    private static readonly object AdvanceGate = new();
    private static IAudioOutput? _output;
    private static Thread? _worker;
    private static volatile bool _stopWorker;
    private static SemaphoreSlim _wake = new(0);
    // A clocked output's renderer and block, used under AdvanceGate; null for a device.
    private static MixRenderer? _clockedRenderer;
    private static float[] _clockedBlock = [];
    private static double _owedFrames;
    private static double _lastRealTime;
    // The mixer frame (fractional) that real time _anchorTime corresponds to; kept under Gate.
    private static double _anchorFrame;
    private static double _anchorTime;
    private static bool _busesDirty;
    private static float _masterVolume = 1f;
    private static int _maxRealVoices = 64;
    private static bool _warnedListeners;
    private static Vector3 _lastListenerPosition;
    private static bool _haveListenerPosition;

    private static readonly Comparison<AudioSource> ByPriority = static (a, b) =>
    {
        var c = a.Priority.CompareTo(b.Priority);
        return c != 0 ? c : b.Audibility.CompareTo(a.Audibility);
    };

    static AudioEngine()
    {
        _lastRealTime = FrameClock.RealTime;
        Player.RegisterSystem("audio", FrameStage.EndOfFrame, Tick, Reset);
    }

    /// <summary>The output mixed into; a <see cref="NullAudioOutput"/> until another is opened.</summary>
    public static IAudioOutput Output
    {
        get
        {
            lock (AdvanceGate)
            {
                if (_output == null) StartOutput(new NullAudioOutput());
                return _output!;
            }
        }
    }

    public static int SampleRate => Output.SampleRate;

    /// <summary>Seconds of sound mixed since the output was opened.</summary>
    public static double MixedSeconds
    {
        get
        {
            var rate = SampleRate;
            lock (Gate) return (double)RenderedFrames / rate;
        }
    }

    /// <summary>Linear gain of everything (0..1).</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            lock (Gate) MasterBus.Gain = _masterVolume;
        }
    }

    /// <summary>Voices mixed at most; quieter or lower-priority ones beyond it keep time but are not heard.</summary>
    public static int MaxRealVoices
    {
        get => _maxRealVoices;
        set => _maxRealVoices = Math.Max(1, value);
    }

    /// <summary>The listener that 3D sound is heard from: the most recently enabled one, or none.</summary>
    public static AudioListener? Listener => Listeners.Count > 0 ? Listeners[^1] : null;

    /// <summary>Makes <paramref name="output"/> the output (the previous one is closed). The engine owns it from now on.</summary>
    public static void Open(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        lock (AdvanceGate)
        {
            StopOutput();
            StartOutput(output);
        }
        EngineLog.Log($"Audio output: {output.GetType().Name} at {output.SampleRate} Hz.");
    }

    /// <summary>Closes the output and falls back to no sound device.</summary>
    public static void Close()
    {
        lock (AdvanceGate)
        {
            StopOutput();
            StartOutput(new NullAudioOutput());
        }
    }

    /// <summary>
    /// Mixes <paramref name="seconds"/> of sound into a clocked output on the calling thread. Whole blocks
    /// are mixed; the remainder is carried to the next call. Does nothing for a device.
    /// </summary>
    public static void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        lock (AdvanceGate)
        {
            if (_output == null) StartOutput(new NullAudioOutput());
            if (_output!.IsRealTime) return;
            _owedFrames += seconds * _output.SampleRate;
            var blocks = (int)(_owedFrames / BlockFrames);
            if (blocks <= 0) return;
            _owedFrames -= (double)blocks * BlockFrames;
            try
            {
                for (var i = 0; i < blocks; i++)
                {
                    _clockedRenderer!.Render(_clockedBlock, _output.SampleRate);
                    _output.Write(_clockedBlock);
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    /// <summary>Hands every parameter to the mixer now (the frame loop does it once per frame).</summary>
    public static void PushParameters() => Push(0f);

    /// <summary>
    /// The mixer frame that carries the sound of real time <paramref name="realTime"/> (seconds of
    /// <see cref="FrameClock.RealtimeSinceStartupAsDouble"/>). A clocked output mixes exactly the frame
    /// clock's real time, so the answer is exact; for a device it counts from the block being mixed at the
    /// last frame's end.
    /// </summary>
    public static long FrameAt(double realTime)
    {
        var rate = SampleRate;
        lock (Gate) return (long)Math.Round(_anchorFrame + (realTime - _anchorTime) * rate);
    }

    // ---- frame tick ----------------------------------------------------------------------------------

    private static void Tick()
    {
        var now = FrameClock.RealTime;
        var dt = Math.Clamp(now - _lastRealTime, 0, 1);
        _lastRealTime = now;
        Push((float)dt);
        Advance(dt);
        Anchor(now);
        // Sources whose play ended; one-shots at a point are removed with their object.
        for (var i = ActiveSources.Count - 1; i >= 0; i--)
            ActiveSources[i].AfterMix();
    }

    /// <summary>Ties real time <paramref name="now"/> to the mixer frame that sounds at it.</summary>
    private static void Anchor(double now)
    {
        lock (AdvanceGate)
        {
            var clocked = _output is { IsRealTime: false };
            lock (Gate)
            {
                _anchorFrame = RenderedFrames + (clocked ? _owedFrames : 0);
                _anchorTime = now;
            }
        }
    }

    private static void Push(float dt)
    {
        foreach (var m in Mixers) m.Advance(dt);
        var rate = SampleRate;
        var (position, rotation) = ListenerPose();
        var velocity = Vector3.Zero;
        if (dt > 0f && _haveListenerPosition) velocity = (position - _lastListenerPosition) / dt;
        if (dt > 0f)
        {
            _lastListenerPosition = position;
            _haveListenerPosition = true;
        }
        lock (Gate)
        {
            if (_busesDirty) RebuildBuses();
            foreach (var m in Mixers) m.PushToBuses();
            foreach (var s in ActiveSources) s.PushParameters(position, rotation, velocity, dt, rate);
            if (ActiveSources.Count > _maxRealVoices)
            {
                ActiveSources.Sort(ByPriority);
                for (var i = 0; i < ActiveSources.Count; i++) ActiveSources[i].SetVirtual(i >= _maxRealVoices);
            }
            else
            {
                foreach (var s in ActiveSources) s.SetVirtual(false);
            }
        }
    }

    internal static (Vector3 Position, Quaternion Rotation) ListenerPose()
    {
        var l = Listener;
        if (l == null || !l.IsAlive()) return (Vector3.Zero, Quaternion.Identity);
        return (l.Transform.Position, l.Transform.Rotation);
    }

    // ---- registration ---------------------------------------------------------------------------------

    internal static void AddSource(AudioSource source, Voice voice)
    {
        if (ActiveSources.Contains(source)) return;
        ActiveSources.Add(source);
        lock (Gate) MixVoices.Add(voice);
    }

    internal static void RemoveSource(AudioSource source, Voice voice)
    {
        ActiveSources.Remove(source);
        lock (Gate) MixVoices.Remove(voice);
    }

    internal static void AddListener(AudioListener listener)
    {
        Listeners.Remove(listener);
        Listeners.Add(listener);
        if (Listeners.Count > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            EngineLog.Warning($"More than one audio listener is enabled; \"{listener.Name}\" is used.");
        }
    }

    internal static void RemoveListener(AudioListener listener) => Listeners.Remove(listener);

    internal static void AddMixer(AudioMixer mixer)
    {
        Mixers.Add(mixer);
        foreach (var m in Mixers) m.ResolveOutput();
        _busesDirty = true;
    }

    internal static void RemoveMixer(AudioMixer mixer)
    {
        Mixers.Remove(mixer);
        foreach (var m in Mixers)
            if (m.OutputGroup?.Mixer == mixer) m.DropOutput();
        _busesDirty = true;
    }

    internal static void BusesChanged() => _busesDirty = true;

    /// <summary>Parents and orders every bus (under the gate): deeper buses first, the master last.</summary>
    private static void RebuildBuses()
    {
        _busesDirty = false;
        OrderedBuses.Clear();
        foreach (var m in Mixers) m.LinkBuses(OrderedBuses);
        foreach (var b in OrderedBuses)
        {
            var depth = 1;
            for (var p = b.Parent; p != null && p != MasterBus && depth < 1000; p = p.Parent) depth++;
            b.Depth = depth;
        }
        OrderedBuses.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        OrderedBuses.Add(MasterBus);
        BusVersion++;
    }

    // ---- mixer thread -----------------------------------------------------------------------------------

    private static void StartOutput(IAudioOutput output)
    {
        _output = output;
        _owedFrames = 0;
        _stopWorker = false;
        _wake = new SemaphoreSlim(0);
        // Frame 0 of a new output is the real time it opens at.
        _lastRealTime = FrameClock.RealTime;
        lock (Gate)
        {
            RenderedFrames = 0;
            _anchorFrame = 0;
            _anchorTime = _lastRealTime;
        }
        var renderer = new MixRenderer();
        if (!output.IsRealTime)
        {
            _clockedRenderer = renderer;
            _clockedBlock = new float[BlockFrames * 2];
            return;
        }
        var wake = _wake;
        _worker = new Thread(() => DeviceLoop(output, renderer, wake))
        {
            IsBackground = true,
            Name = "Audio mixer",
            Priority = ThreadPriority.AboveNormal,
        };
        _worker.Start();
    }

    private static void StopOutput()
    {
        var output = _output;
        if (output == null) return;
        _stopWorker = true;
        _wake.Release();
        _worker?.Join();
        _worker = null;
        _output = null;
        _clockedRenderer = null;
        try
        {
            output.Dispose();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    /// <summary>The mixer thread of a device output: mixes a block whenever the device wants one.</summary>
    private static void DeviceLoop(IAudioOutput output, MixRenderer renderer, SemaphoreSlim wake)
    {
        var block = new float[BlockFrames * 2];
        var rate = output.SampleRate;
        while (!_stopWorker)
        {
            try
            {
                if (output.FramesWanted >= BlockFrames)
                {
                    renderer.Render(block, rate);
                    output.Write(block);
                }
                else
                {
                    wake.Wait(2);
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    /// <summary>Stops the mixer thread and forgets every source, listener and mixer; the output goes back to none.</summary>
    internal static void Reset()
    {
        lock (AdvanceGate) StopOutput();
        ActiveSources.Clear();
        Listeners.Clear();
        Mixers.Clear();
        lock (Gate)
        {
            MixVoices.Clear();
            OrderedBuses.Clear();
            OrderedBuses.Add(MasterBus);
            BusVersion++;
            MasterBus.Gain = 1f;
            MasterBus.ResetState();
            RenderedFrames = 0;
        }
        _masterVolume = 1f;
        _maxRealVoices = 64;
        _busesDirty = false;
        _warnedListeners = false;
        _haveListenerPosition = false;
        _lastRealTime = FrameClock.RealTime;
    }
}
