using System.Numerics;
using Platform.Engine;
using Platform.Tween;

/// <summary>
/// The serpent boss: a row of separate body parts that follows an invisible target point as a chain of
/// rigid links, head first. Paths move the target point (one looped forever, one repeated, or a list of
/// legs played one after another in a frame the caller chooses); every frame while <see cref="BIsMove"/>
/// is set the chain follows it. The script module decides when and where the serpent goes.
/// </summary>
public class DragonControl : Behaviour
{
    private const float LinkLength = 36f;
    private const float HeadLinkLength = 800f;
    private const float BuildAngle1 = 30f;
    private const float BuildAngle2 = -30f;
    private const string BoneRootName = "恨念01";

    public List<SceneObject> mMoveGb = new();
    public Vector3 mLastPos;
    public Vector3 mdisntance;
    public List<Vector3> mLastMovePosList = new();
    public List<Vector3[]> points = new();
    public List<Vector3> mOffsetList = new();
    public float mSpeed = 2000f;
    public SceneObject? mTargetPoint;
    public bool bIsInit;
    public SceneObject? m_head;
    public bool bIsTestPath;
    public TweenHandle? m_MoveTween;
    public bool BIsMove;
    public List<DragonPathInfo> m_PathList = new();
    public Transform? m_BoneRoot;
    public Vector3 m_zdir;
    public bool bIsFixedZ;
    public float m_Scale;
    public List<Segment2>? segments;
    public Vector3? m_HeadPos;
    public Vector3[]? m_LocalPosAry;
    public Vector3[]? m_LocalAgAry;
    public Quaternion[]? m_LocalRotationAry;

    public SceneObject? Head => m_head;

    protected override void OnStart()
    {
        if (bIsTestPath) Init();
    }

    protected override void OnFrame()
    {
        if (BIsMove) OnPeopleRun();
    }

    /// <summary>
    /// Builds the serpent once: finds the body parts when none are given, records the rest offsets and
    /// builds the chain. It also puts the engine's time scale back to 1: the serpent's entrance runs at
    /// full speed even when it is made during a slowed or paused moment.
    /// </summary>
    public void Init()
    {
        if (bIsInit) return;
        if (mMoveGb.Count == 0) SetMoveGbList();
        if (mMoveGb.Count < 2)
        {
            LogHelper.LogError("DragonControl on {0} needs at least two body parts, found {1}.", Name, mMoveGb.Count);
            return;
        }
        BIsMove = true;
        bIsInit = true;
        FrameClock.TimeScale = 1f;
        mLastPos = mMoveGb[0].Transform.LocalPosition;
        mdisntance = mMoveGb[0].Transform.LocalPosition - mMoveGb[1].Transform.LocalPosition;
        mLastMovePosList = mMoveGb.Select(g => g.Transform.LocalPosition).ToList();
        mOffsetList = new List<Vector3>();
        for (var i = 0; i + 1 < mMoveGb.Count; i++)
            mOffsetList.Add(mMoveGb[i].Transform.LocalPosition - mMoveGb[i + 1].Transform.LocalPosition);
        m_BoneRoot = FindDescendant(Transform, BoneRootName);
        if (Transform.ChildCount > 0) m_Scale = Transform.GetChild(0).LossyScale.X;
        Segment2.SetFixedXYZ(false, false, false);
        SetSegments();
        if (bIsTestPath) DragonMoveOnPathList(new List<DragonPathInfo>(m_PathList), Vector3.UnitZ);
    }

    /// <summary>The children of the root's first child whose names begin with "B" and whose second "_" part, if any, is not "1".</summary>
    public void SetMoveGbList()
    {
        mMoveGb = new List<SceneObject>();
        if (Transform.ChildCount == 0) return;
        foreach (var child in Transform.GetChild(0).Children)
            if (IsBodyPart(child.Name)) mMoveGb.Add(child.SceneObject);
    }

    internal static bool IsBodyPart(string name)
    {
        if (!name.StartsWith('B')) return false;
        var parts = name.Split('_');
        return parts.Length < 2 || parts[1] != "1";
    }

    /// <summary>(Re)builds the chain from tail to head; a rebuild first puts every part back into its rest pose.</summary>
    public void SetSegments()
    {
        if (segments != null)
        {
            PutLocalPosAry();
            segments = null;
        }
        else SetLocalPosAry();
        m_HeadPos = m_head.IsAlive() ? m_head.Transform.LocalPosition : null;
        segments = new List<Segment2>(mMoveGb.Count);
        for (var i = mMoveGb.Count - 1; i >= 0; i--)
        {
            var part = mMoveGb[i];
            segments.Add(i == mMoveGb.Count - 1
                ? new Segment2(part.Transform.LocalPosition, LinkLength, 0f, 0f, part)
                : new Segment2(segments[^1], i == 0 ? HeadLinkLength : LinkLength, BuildAngle1, BuildAngle2, part));
        }
        OnPeopleRun();
    }

    /// <summary>One follow step: the links chase the target from the head down, then re-join end to start from the tail up.</summary>
    public void OnPeopleRun()
    {
        if (segments == null || segments.Count == 0 || !mTargetPoint.IsAlive()) return;
        var last = segments.Count - 1;
        for (var i = last; i >= 0; i--)
        {
            var s = segments[i];
            s.Follow(i == last ? mTargetPoint.Transform.LocalPosition : segments[i + 1].a);
            s.update();
        }
        for (var i = 1; i <= last; i++) segments[i].SetA(segments[i - 1].b);
    }

    /// <summary>Pushes the target point ahead of the head along <paramref name="dir"/>.</summary>
    public void DragonMove(Vector3 dir, float spd)
    {
        BIsMove = true;
        if (!mTargetPoint.IsAlive() || !m_head.IsAlive()) return;
        var target = mTargetPoint.Transform;
        var head = m_head.Transform.Position;
        target.Position = head + dir * (Vector3.Distance(target.Position, head) + spd);
    }

    /// <summary>Loops the target point along <paramref name="wayPoints"/> without end at <see cref="mSpeed"/>, each loop going on from the last.</summary>
    public void DragonMoveOnPath(Vector3[] wayPoints)
    {
        if (!mTargetPoint.IsAlive()) return;
        LocalPath(wayPoints, mSpeed).SetSpeedBased().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        BIsMove = true;
    }

    /// <summary>One run of a world path from where the target point stands, at <paramref name="speed"/>; again from there when <paramref name="bIsLoop"/>.</summary>
    public void DragonMoveLimitSpeed(Vector3[] wayPoints, float speed, bool bIsLoop, Action<Vector3[]>? action = null) =>
        LimitedMove(wayPoints, speed, true, bIsLoop, action);

    /// <summary>The same as <see cref="DragonMoveLimitSpeed"/> with a duration in seconds.</summary>
    public void DragonMoveLimitTime(Vector3[] wayPoints, float time, bool bIsLoop) =>
        LimitedMove(wayPoints, time, false, bIsLoop, null);

    private void LimitedMove(Vector3[] wayPoints, float limit, bool speedBased, bool loop, Action<Vector3[]>? action)
    {
        if (!mTargetPoint.IsAlive() || wayPoints.Length == 0) return;
        var target = mTargetPoint.Transform;
        var placed = new Vector3[wayPoints.Length];
        for (var i = 0; i < wayPoints.Length; i++) placed[i] = wayPoints[i] - wayPoints[0] + target.Position;
        action?.Invoke(placed);
        var tween = target.TweenPath(placed, limit).SetEase(Ease.Linear).SetLookAhead(-1f);
        if (speedBased) tween.SetSpeedBased();
        if (loop) tween.OnComplete(() => LimitedMove(placed, limit, speedBased, true, action));
        m_MoveTween = tween;
        BIsMove = true;
    }

    /// <summary>
    /// Plays the legs of <paramref name="pathInfoList"/> one after another, consuming the list. Each leg's
    /// authored path is turned so that its +z runs along <paramref name="_zdir"/> (flattened) and placed so
    /// that it starts at the target point. <paramref name="curve"/> eases the first leg only; a leg without
    /// way points is skipped.
    /// </summary>
    public void DragonMoveOnPathList(List<DragonPathInfo>? pathInfoList, Vector3 _zdir, Action<Vector3[]>? action = null,
        AnimationCurve? curve = null)
    {
        while (true)
        {
            if (pathInfoList == null || pathInfoList.Count == 0 || !mTargetPoint.IsAlive()) return;
            var leg = pathInfoList[0];
            pathInfoList.RemoveAt(0);
            var wps = leg.path.IsAlive() ? leg.path.CopyWayPoints() : Array.Empty<Vector3>();
            if (wps.Length > 0)
            {
                PlayLeg(leg, wps, pathInfoList, _zdir, action, curve);
                return;
            }
            LogHelper.LogWarning("DragonControl on {0} skips a path leg without way points.", Name);
            curve = null;
        }
    }

    private void PlayLeg(DragonPathInfo leg, Vector3[] wps, List<DragonPathInfo> rest, Vector3 zdir, Action<Vector3[]>? action,
        AnimationCurve? curve)
    {
        var flat = new Vector3(zdir.X, 0f, zdir.Z);
        var f = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var u = Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(u, f));
        m_zdir = f;
        bIsFixedZ = leg.bIsFixedZ;
        var start = mTargetPoint!.Transform.LocalPosition;
        var first = wps[0];
        for (var i = 0; i < wps.Length; i++)
        {
            var p = wps[i] - first;
            wps[i] = start + r * p.X + u * p.Y + f * p.Z;
        }
        action?.Invoke(wps);
        BIsMove = true;
        var tween = LocalPath(wps, leg.limitValue);
        if (leg.bIsLimitSpd) tween.SetSpeedBased();
        if (curve != null) tween.SetEase(curve);
        else tween.SetEase(Ease.Linear);
        tween.OnComplete(() =>
        {
            BIsMove = false;
            if (rest.Count > 0) TweenerManager.DelayDo(0f, () => HandOver(rest, f, action));
        });
        m_MoveTween = tween;
    }

    // Between legs the body is shifted so that the head part sits where the head link's middle is, and
    // the skeleton the other way, before the next leg starts.
    private void HandOver(List<DragonPathInfo> rest, Vector3 f, Action<Vector3[]>? action)
    {
        if (segments is { Count: > 0 } && m_head.IsAlive())
        {
            var head = segments[^1];
            var o = (head.a + head.b) * 0.5f - m_head.Transform.LocalPosition;
            foreach (var part in mMoveGb)
                if (part.IsAlive()) part.Transform.Position += o;
            if (m_BoneRoot.IsAlive()) m_BoneRoot.Position -= o;
        }
        DragonMoveOnPathList(rest, f, action);
    }

    private PathTween LocalPath(Vector3[] wayPoints, float limit) =>
        mTargetPoint!.Transform.TweenLocalPath(wayPoints, limit).SetEase(Ease.Linear).SetLookAhead(-1f);

    /// <summary>Pauses or resumes the current limited or listed path and the following.</summary>
    public void SetDragonMoveActive(bool bIsActive)
    {
        BIsMove = bIsActive;
        if (m_MoveTween == null || !m_MoveTween.IsActive)
        {
            BIsMove = false;
            return;
        }
        if (bIsActive)
        {
            if (!m_MoveTween.IsPlaying) m_MoveTween.Play();
        }
        else if (m_MoveTween.IsPlaying) m_MoveTween.Pause();
    }

    /// <summary>A tween of <paramref name="mTarget"/>'s local position along an arc from start to end bent by <paramref name="controPointDisnance"/>.</summary>
    public TweenHandle RunMove(SceneObject mTarget, Vector3 mStartPoint, Vector3 mEndPoint, Vector3 controPointDisnance, float time)
    {
        var wps = BezierUtils.GetBeizerList(mStartPoint, (mStartPoint + mEndPoint) / 2f + controPointDisnance, mEndPoint, 40);
        return mTarget.Transform.TweenLocalPath(wps, time).SetEase(Ease.Linear).SetLookAhead(0f);
    }

    /// <summary>Moves every part but the head towards its rest place behind the one before it, at <see cref="mSpeed"/>.</summary>
    public void Move()
    {
        if (mMoveGb.Count == 0) return;
        var positions = mMoveGb.Select(g => g.Transform.LocalPosition).ToArray();
        for (var j = 1; j < mMoveGb.Count && j - 1 < mOffsetList.Count; j++)
        {
            var rotation = EngineMath.QuaternionEuler(mMoveGb[j - 1].Transform.LocalEulerAngles);
            var end = positions[j - 1] - Vector3.Transform(mOffsetList[j - 1], rotation);
            mMoveGb[j].Transform.TweenLocalMove(end, mSpeed).SetSpeedBased().SetEase(Ease.Linear);
        }
        mLastPos = mMoveGb[0].Transform.LocalPosition;
    }

    public void SetUpDir(Vector3 _dir) => Segment2.UpDir = _dir;

    public Vector3 GetUpDir() => Segment2.UpDir;

    public void SetHeadAgZ(float z) => Segment2.SetHeadAgZ(z);

    /// <summary>Records the local position and Euler angles of every child of the root's first child.</summary>
    public void SetLocalPosAry()
    {
        var body = BodyChildren();
        m_LocalPosAry = body.Select(t => t.LocalPosition).ToArray();
        m_LocalAgAry = body.Select(t => t.LocalEulerAngles).ToArray();
        m_LocalRotationAry = new Quaternion[body.Count];
    }

    /// <summary>Writes the recorded rest pose back, in the same order.</summary>
    public void PutLocalPosAry()
    {
        if (m_LocalPosAry == null || m_LocalAgAry == null) return;
        var body = BodyChildren();
        for (var i = 0; i < body.Count && i < m_LocalPosAry.Length; i++)
        {
            body[i].LocalPosition = m_LocalPosAry[i];
            body[i].LocalEulerAngles = m_LocalAgAry[i];
        }
    }

    private IReadOnlyList<Transform> BodyChildren() =>
        Transform.ChildCount > 0 ? Transform.GetChild(0).Children : Array.Empty<Transform>();

    private static Transform? FindDescendant(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.Name == name) return child;
            if (FindDescendant(child, name) is { } found) return found;
        }
        return null;
    }
}
