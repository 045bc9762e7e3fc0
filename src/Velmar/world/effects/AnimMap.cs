using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;

/// <summary>
/// Plays clips baked into textures on a crowd unit. The shader plays the clip from the engine clock; this
/// component tells it which clip, how long, from when, mirrored or tinted and how far dissolved, through
/// the renderer's own property block (so units sharing one material animate apart), and keeps its own
/// clock of the clip to call back at given frames (30 per second) and at the clip's end. Nothing here
/// allocates per frame: a clip's callbacks are looked up when it starts.
/// </summary>
public class AnimMap : Behaviour
{
    private const float FramesPerSecond = 30f;

    public float spped = 1f;
    public float preFrameOffset;
    public float _currTime;
    public int _preFrame;
    public int _eventIndex;
    public float _playTime;
    public float _offsetTime;
    public int _allFrame;
    public bool _isloop;
    public bool _isStop;
    public string? _animName;
    public List<string> nameList = new();
    public List<float> timeList = new();
    private MaterialPropertyBlock? _props;
    private Dictionary<string, List<eventCls>>? _frameCallBacks;
    private Dictionary<string, Action>? _lastFrameCallBacks;
    private List<eventCls>? _frameCallBack;
    private Renderer? _renderer;
    public int guiID;

    // Counts clip starts, so that a callback which starts another clip ends the work on the one it interrupted.
    private int _starts;

    private static readonly MyComparer ByFrame = new();

    protected override void OnCreate()
    {
        _renderer = GetComponent<Renderer>();
        _props = new MaterialPropertyBlock();
        if (nameList.Contains("stand")) ChangeAnim("stand");
        else if (nameList.Contains("Stand")) ChangeAnim("Stand");
    }

    /// <summary>Starts clip <paramref name="name"/>; a name <see cref="nameList"/> lacks is a caller error (index error).</summary>
    public void ChangeAnim(string name, bool isloop = true)
    {
        if (_frameCallBacks != null) _frameCallBack = _frameCallBacks.GetValueOrDefault(name);
        _starts++;
        _isloop = isloop;
        _isStop = false;
        _animName = name;
        var index = nameList.IndexOf(name);
        var length = timeList[index];
        _preFrame = 0;
        _eventIndex = 0;
        _allFrame = (int)(length * FramesPerSecond);
        _playTime = length / spped;
        _offsetTime = FrameClock.Time % _playTime;
        if (_props != null)
        {
            _props.SetFloat("_AnimLen", _playTime);
            _props.SetInt("_TextureIndex", index);
            _props.SetFloat("_DissolveThreshold", 0f);
            _props.SetFloat("_OffsetTime", _offsetTime);
            _props.SetFloat("_LastFrameTime", 0f);
            Apply();
        }
        _currTime = 0f;
    }

    public void PlayAnimator(string animatorName, bool isloop = true) => ChangeAnim(animatorName, isloop);

    protected override void OnFrame() => Advance(FrameClock.DeltaTime);

    /// <summary>One frame update of the clip clock by <paramref name="deltaTime"/> seconds.</summary>
    internal void Advance(float deltaTime)
    {
        if (_isStop) return;
        _currTime += deltaTime;
        // Before the first clip there is no end to reach: the clock only runs.
        if (_animName == null) return;
        if (_currTime > _playTime)
        {
            StopAnim();
            return;
        }
        if (_frameCallBack == null) return;
        var currFrame = (int)(_currTime / _playTime * _allFrame);
        EventCall(_frameCallBack, currFrame, _preFrame);
        _preFrame = currFrame;
    }

    /// <summary>Ends the clip (it holds its last point) or, for a loop, starts its next pass.</summary>
    public void StopAnim()
    {
        // The clip's phase on the shader's clock, kept within one pass so that the next pass's callbacks
        // are not held back by a phase below zero.
        _currTime = _playTime > 0f ? Phase(_playTime, _offsetTime) : 0f;
        if (_animName != null && _lastFrameCallBacks != null && _lastFrameCallBacks.TryGetValue(_animName, out var last))
        {
            var starts = _starts;
            last();
            if (starts != _starts) return;
        }
        if (!_isloop)
        {
            _isStop = true;
            _props?.SetFloat("_LastFrameTime", 1f - preFrameOffset);
            Apply();
        }
        if (_frameCallBack != null) EventCall(_frameCallBack, _allFrame, _preFrame);
        _eventIndex = 0;
    }

    /// <summary>Changes the speed and keeps the clip's progress.</summary>
    public void SetSpeed(float spped)
    {
        if (_animName != null && spped != this.spped)
        {
            var oldPlayTime = _playTime;
            var fraction = Phase(oldPlayTime, _offsetTime) / oldPlayTime;
            _playTime = timeList[nameList.IndexOf(_animName)] / spped;
            _offsetTime = FrameClock.Time % _playTime;
            _props?.SetFloat("_AnimLen", _playTime);
            _props?.SetFloat("_OffsetTime", _offsetTime + fraction * _playTime);
            _currTime = fraction * _playTime;
            Apply();
        }
        this.spped = spped;
    }

    /// <summary>Calls <paramref name="action"/> when clip <paramref name="animName"/> reaches frame <paramref name="index"/>; one callback per frame.</summary>
    public void SetFrameCall(string animName, int index, Action action)
    {
        _frameCallBacks ??= new Dictionary<string, List<eventCls>>();
        if (!_frameCallBacks.TryGetValue(animName, out var list)) _frameCallBacks[animName] = list = new List<eventCls>();
        list.RemoveAll(e => e.EventId == index);
        list.Add(new eventCls(index, action));
        list.Sort(ByFrame);
    }

    /// <summary>Calls <paramref name="action"/> each time clip <paramref name="animName"/> ends; replaces an earlier one.</summary>
    public void SetLastFrameCall(string animName, Action action)
    {
        _lastFrameCallBacks ??= new Dictionary<string, Action>();
        _lastFrameCallBacks[animName] = action;
    }

    public void SetFlipX(bool fix)
    {
        if (_props == null) return;
        _props.SetFloat("_FlipX", fix ? 1f : 0f);
        Apply();
    }

    public void SetColor(Color color)
    {
        if (_props == null) return;
        _props.SetColor("_MainColor", color);
        Apply();
    }

    /// <summary>Takes the script module's id and shows the unit fully again (a unit back from a pool).</summary>
    public void SetGuid(int guiID)
    {
        this.guiID = guiID;
        if (_props == null) return;
        _props.SetFloat("_DissolveThreshold", 0f);
        Apply();
    }

    /// <summary>Dissolves the unit over <paramref name="time"/> seconds; the caller may chain or kill the tween.</summary>
    public TweenHandle DesGame(float time) =>
        Tweens.Progress(time, v =>
        {
            if (_props == null) return;
            _props.SetFloat("_DissolveThreshold", v);
            Apply();
        }).SetTarget(this);

    /// <summary>Fires the callbacks from <see cref="_eventIndex"/> on whose frame has been reached.</summary>
    public void EventCall(List<eventCls> frameCallBack, int currFrame, int preFrame)
    {
        if (currFrame == preFrame) return;
        var starts = _starts;
        while (_eventIndex < frameCallBack.Count && frameCallBack[_eventIndex].EventId <= currFrame)
        {
            var act = frameCallBack[_eventIndex].act;
            _eventIndex++;
            act?.Invoke();
            if (starts != _starts) return;
        }
    }

    // Seconds into the pass on the engine clock, within [0, playTime).
    private static float Phase(float playTime, float offsetTime)
    {
        var phase = FrameClock.Time % playTime - offsetTime;
        return phase < 0f ? phase + playTime : phase;
    }

    private void Apply()
    {
        if (_renderer != null && _props != null) _renderer.SetPropertyBlock(_props);
    }
}
