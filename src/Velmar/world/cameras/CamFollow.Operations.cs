using System.Numerics;
using Platform.Engine;
using Platform.Tween;

// What the script module calls on the follow camera by name.
public partial class CamFollow
{
    public void FreezeAxis(AxisType axis, float value)
    {
        SetFree(axis, false);
        m_Freeze[(int)axis] = value;
    }

    /// <summary>Lets the axis follow again; its pinned value stays stored.</summary>
    public void ThawAxis(AxisType axis) => SetFree(axis, true);

    private void SetFree(AxisType axis, bool free)
    {
        switch (axis)
        {
            case AxisType.X: m_isXAxisFree = free; break;
            case AxisType.Y: m_isYAxisFree = free; break;
            case AxisType.Z: m_isZAxisFree = free; break;
        }
    }

    public Vector3 GetTargetPos() =>
        HasTarget ? target!.LocalPosition + new Vector3(targetX, targetY, targetZ) : new Vector3(targetX, targetY, targetZ);

    /// <summary>Places the rig at once at its offset along the target's own axes.</summary>
    public void ResetCmrPos()
    {
        if (HasTarget) Transform.Position = OffsetAlongTarget();
    }

    /// <summary>As <see cref="ResetCmrPos()"/>; <paramref name="playerPos"/> does not enter it.</summary>
    public void ResetCmrPos(Vector3 playerPos) => ResetCmrPos();

    public void SetCmrOnPlayerCircleMove()
    {
        if (!HasTarget) return;
        CameraPos = OffsetAlongTarget();
        Transform.Position = CameraPos;
        Transform.Rotation = target!.Rotation;
    }

    private Vector3 OffsetAlongTarget()
    {
        var t = target!;
        return t.Position + t.Forward * targetZ + t.Right * targetX + t.Up * targetY;
    }

    public void SetCmrFlwOnPlayerCirMove(bool isActive) => m_isPlayerCircleMove = isActive;

    /// <summary>Starts the hate move: follows <paramref name="_target"/> at an offset in its present axes until <see cref="SetOnCmrFollowEnd"/>.</summary>
    public void SetOnCmrFollowStart(Transform _target, Vector3 _offset, float _moveSpd)
    {
        if (_target.IsAlive())
        {
            m_xdir = _target.Right;
            m_ydir = _target.Up;
            m_zdir = _target.Forward;
        }
        m_OldTarget = target;
        target = _target;
        m_Offset = _offset;
        bIsHateMove = true;
    }

    public void SetOnCmrFollowEnd()
    {
        bIsHateMove = false;
        target = m_OldTarget;
    }

    public void SetCmrFlwOffset(Vector3 _offset) => m_Offset = _offset;

    /// <summary>Rush mode is on exactly while the speed is not 0; stopping it also stops the smoothing and the sideways offset.</summary>
    public void SetRushSpd(float spd, float lerp)
    {
        m_RushSpd = spd;
        bIsPlayerRush = spd != 0f;
        m_PlayerLerp = lerp;
        if (spd != 0f) return;
        velocity = Vector3.Zero;
        m_PlayerLerp = 0f;
    }

    public void SetCmrLookAt(bool bIsLookAt) => bIsCmrLookAt = bIsLookAt;

    /// <summary>The camera animator looks at the target (plus <see cref="targetPosOffset"/>; <paramref name="offsetPos"/> does not enter it).</summary>
    public void IsLookAt(bool isLookAt, Vector3 offsetPos) => mIsLookAt = isLookAt;

    public void SetLookPoint(bool isLook, Vector3 point)
    {
        m_isLookPoint = isLook;
        m_lookPoint = point;
        if (isLook)
        {
            velocity.Z = 0f;
            m_lastSmoothtime = smoothtime;
            smoothtime = 0.4f;
        }
        else smoothtime = m_lastSmoothtime;
    }

    public void SmoothingTween(float start, float end, float time, bool isSpdZero)
    {
        if (isSpdZero) velocity = Vector3.Zero;
        TweenerManager.CompleteTween(m_smoothTw);
        m_smoothTw = Tweens.To(() => smoothtime, v => smoothtime = v, end, time).From(start).SetTarget(this);
    }

    public void mRoateChange(float roationZ) => Transform.TweenRotate(new Vector3(0f, 0f, roationZ), 3f, RotateMode.Fast);

    /// <summary>"Surf" plays at once; any other state is faded into over 0.9 s of fixed time.</summary>
    public void OnStateChange(string msg)
    {
        if (!mAnimator.IsAlive() || string.IsNullOrEmpty(msg)) return;
        if (msg == "Surf") mAnimator.Play(msg, -1, 0f);
        else mAnimator.CrossFadeInFixedTime(msg, 0.9f);
    }

    public void OnPlayerAshuraMoveStateChange(bool istrue) => OnStateChange(istrue ? "UpDown" : "Ashura");

    private bool mLastIsRoate;
    private bool mLastIsBoss;
    private float mLastDisntance;
    private float mLastTargetHeight;
    private float mLastX;
    private float mLastY;
    private float mLastZ;
    private float mLastPitchAngle;
    private float mLastSmoothtime;
    private float mLastCmrFov;
    private float mLastTargetY;
    private float mLastTargetZ;

    public void SaveState()
    {
        mLastIsRoate = isRoationCamera;
        mLastIsBoss = isBoss;
        mLastDisntance = distance;
        mLastTargetHeight = targetHeight;
        mLastX = targetX;
        mLastY = targetY;
        mLastZ = targetZ;
        mLastPitchAngle = PitchAngle;
        mLastSmoothtime = smoothtime;
    }

    public void RecoverState()
    {
        isRoationCamera = mLastIsRoate;
        isBoss = mLastIsBoss;
        distance = mLastDisntance;
        targetHeight = mLastTargetHeight;
        targetX = mLastX;
        targetY = mLastY;
        targetZ = mLastZ;
        PitchAngle = mLastPitchAngle;
        smoothtime = mLastSmoothtime;
    }

    /// <summary>
    /// Zooms out with the combo count: 0 returns to the normal view over 1 s; a count above 0 widens toward
    /// 126 degrees over 50 / count whole seconds (at least 1), unless the view is already wider than that.
    /// </summary>
    public void MyCameraMove(int combom)
    {
        if (combom < 0) return;
        var cmr = Cmr;
        if (combom == 0)
        {
            cameramovedoKill();
            Zoom(72f, 4.08f, -5.05f, 1f, 1f);
            return;
        }
        if (cmr != null && cmr.FieldOfView > 126f) return;
        cameramovedoKill();
        float d = 50 / Math.Min(combom, 50);
        Zoom(126f, 2.5f, -1.11f, d, d);
    }

    /// <summary>The wide view: 172 degrees in 0.4 s, and back to the view it saved over 1.5 s.</summary>
    public void BigFov(bool isTure)
    {
        cameramovedoKill();
        if (isTure)
        {
            mLastCmrFov = Cmr?.FieldOfView ?? 0f;
            mLastTargetY = targetY;
            mLastTargetZ = targetZ;
            Zoom(172f, 2.5f, 1f, 0.4f, 0.2f);
        }
        else Zoom(mLastCmrFov, mLastTargetY, mLastTargetZ, 1.5f, 1.5f);
    }

    private void Zoom(float fov, float toY, float toZ, float fovSeconds, float offsetSeconds)
    {
        var cmr = Cmr;
        mycameratweenerview = cmr != null
            ? Tweens.To(() => cmr.FieldOfView, v => cmr.FieldOfView = v, fov, fovSeconds).SetTarget(cmr)
            : null;
        mycameratweenery = Tweens.To(() => targetY, v => targetY = v, toY, offsetSeconds).SetTarget(this);
        mycameratweenerz = Tweens.To(() => targetZ, v => targetZ = v, toZ, offsetSeconds).SetTarget(this);
    }

    /// <summary>Stops the three zoom tweens where they stand.</summary>
    public void cameramovedoKill()
    {
        mycameratweenerview?.Kill();
        mycameratweenery?.Kill();
        mycameratweenerz?.Kill();
    }

    public void ResetYorZ()
    {
        cameramovedoKill();
        targetY = 0f;
        targetZ = 0f;
    }

    public void ResetLastSmoothY() => mLastSmoothY = 0.2f;
}
