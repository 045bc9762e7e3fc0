using Platform.Engine;

namespace Platform.Animation;

/// <summary>What a director does when playback reaches the end of its timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays on the last frame, playing.</summary>
    Hold,
    /// <summary>Starts over from 0.</summary>
    Loop,
    /// <summary>Stops.</summary>
    None,
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on its object, advanced by the frame's scaled delta time. Each frame
/// it sends the notifications of the markers crossed since the last frame to the components of its object
/// that implement <see cref="INotificationReceiver"/>, then runs the frame callbacks of the clips it is in.
/// Setting <see cref="Time"/> jumps without crossing anything in between.
/// </summary>
public sealed class TimelineDirector : Behaviour
{
    private readonly List<(TimelineClip Clip, Playable Playable)> _playables = new();
    private readonly HashSet<TimelineMarker> _sentOnce = new();
    private bool _playing;
    private bool _started;
    private int _frameId;

    private TimelineDirector() { }

    [SceneData]
    public TimelineAsset? Asset { get; set; }

    [SceneData]
    public bool PlayOnEnable { get; set; } = true;

    [SceneData]
    public DirectorWrapMode WrapMode { get; set; } = DirectorWrapMode.Hold;

    /// <summary>Seconds from the timeline's start.</summary>
    public double Time { get; set; }

    public double Duration => Asset?.Duration ?? 0;

    public bool IsPlaying => _playing;

    /// <summary>Starts playback, or resumes it after <see cref="Pause"/>. A new playback makes the clips' playables anew.</summary>
    public void Play()
    {
        if (Asset == null || _playing) return;
        _playing = true;
        if (_started) return;
        _started = true;
        foreach (var clip in Asset.Clips)
        {
            var p = clip.Asset.CreatePlayable(this, SceneObject);
            p.Director = this;
            p.Duration = clip.Duration;
            _playables.Add((clip, p));
        }
        foreach (var m in Asset.Markers)
            if (m.Time < Time && FlagsOf(m).HasFlag(NotificationOptions.Retroactive)) Send(m);
        // The first frame counts a marker right at the start time as crossed.
        Advance(Math.BitDecrement(Time), Time, 0f);
    }

    public void Pause() => _playing = false;

    /// <summary>Ends playback: clips inside are paused, playables given up, the time goes back to 0.</summary>
    public void Stop()
    {
        var info = new PlayableFrame(0f, _frameId);
        foreach (var (_, p) in _playables)
        {
            if (p.IsPlaying) p.Behaviour.OnBehaviourPause(p, info);
            p.IsPlaying = false;
            p.Behaviour.OnPlayableDestroy(p);
        }
        _playables.Clear();
        _sentOnce.Clear();
        _playing = false;
        _started = false;
        Time = 0;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnFrame()
    {
        if (!_playing || Asset == null) return;
        var dt = FrameClock.DeltaTime;
        var from = Time;
        var to = from + dt;
        var end = Duration;
        if (to <= end || end <= 0)
        {
            Advance(from, to, dt);
            return;
        }
        switch (WrapMode)
        {
            case DirectorWrapMode.Loop:
                Advance(from, end, dt);
                Advance(Math.BitDecrement(0.0), (to - end) % end, 0f);
                break;
            case DirectorWrapMode.None:
                Advance(from, end, dt);
                Stop();
                break;
            default:
                Advance(from, end, dt);
                break;
        }
    }

    /// <summary>Moves the clock from <paramref name="from"/> to <paramref name="to"/>: notifications first, then the clips.</summary>
    private void Advance(double from, double to, float dt)
    {
        Time = to;
        var info = new PlayableFrame(dt, ++_frameId);
        // By index: a receiver may add markers, and those wait for the next frame.
        var markers = Asset!.Markers;
        for (int i = 0, n = markers.Count; i < n && i < markers.Count; i++)
            if (markers[i].Time > from && markers[i].Time <= to) Send(markers[i]);
        for (var i = 0; i < _playables.Count; i++)
        {
            var (clip, p) = _playables[i];
            var inside = to >= clip.Start && to < clip.End;
            p.Time = Math.Clamp(to - clip.Start, 0, clip.Duration);
            if (inside)
            {
                if (!p.IsPlaying)
                {
                    p.IsPlaying = true;
                    p.Behaviour.OnBehaviourPlay(p, info);
                }
                p.Behaviour.PrepareFrame(p, info);
                p.Behaviour.ProcessFrame(p, info, null);
            }
            else if (p.IsPlaying)
            {
                p.IsPlaying = false;
                p.Behaviour.OnBehaviourPause(p, info);
            }
        }
    }

    private static NotificationOptions FlagsOf(TimelineMarker m) => m is INotificationOptionProvider o ? o.Flags : NotificationOptions.None;

    private void Send(TimelineMarker marker)
    {
        if (marker is not INotification note) return;
        if (FlagsOf(marker).HasFlag(NotificationOptions.TriggerOnce) && !_sentOnce.Add(marker)) return;
        foreach (var c in SceneObject.ComponentsSnapshot())
            if (c is INotificationReceiver r && c.IsActiveAndEnabled)
                LifeCycle.Guard(() => r.OnNotify(this, note, null));
    }
}
