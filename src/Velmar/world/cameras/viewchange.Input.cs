/*
 * Turns pointer input and outside events into motion of the home camera. Each frame a press opens
 * a drag, holding slides the camera along x while blending toward the next stop, and letting go
 * picks a stop for StopMove. After a swipe isMoveCmr stays false, so IsMove refuses another until
 * OnSwipeScreenComplete sets it again. A look at an NPC saves the pose and lens that the exit
 * event flies back to, so the look has to come first. Following is separate: a live target pulls
 * the camera in each late frame.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Json;
using Platform.Tween;

// The swipe, the looks at NPCs, the followed object and the events of the home camera.
#pragma warning disable CS8981 // the scenes and the script module name the type so
public partial class viewchange
#pragma warning restore CS8981
{
    /// <summary>
    /// World units per pixel, 0.15625: a 64-pixel drag counts as 10 units.
    /// </summary>
    private const float DragScale = 2.5f / 16f;
    private const float FastDragSeconds = 0.5f;

    protected override void OnFrame()
    {
        var x = Input.MousePosition.X;
        // Press runs before Hold in the same frame, so a drag's first step measures zero and moves
        // nothing.
        if (Input.GetMouseButtonDown(0)) Press(x);
        if (Input.GetMouseButton(0)) Hold(x);
        if (Input.GetMouseButtonUp(0)) Release();
    }

    private void Press(float x)
    {
        if (IsMove()) return;
        isDown = true;
        touchX = x;
        touchAddX = 0f;
        touchTime = 0f;
    }

    private void Hold(float x)
    {
        if (IsMove() || !isDown)
        {
            // Re-anchoring while blocked keeps the camera from jumping by the whole distance the
            // pointer covered in the meantime.
            touchX = x;
            isDown = true;
            return;
        }
        if (GameManager.isGuideMode)
        {
            // A tutorial step lets the camera go one way only.
            var allowed = curGuideType switch
            {
                "moveLeft" => x - touchX >= 0f,
                "moveRight" => x - touchX <= 0f,
                _ => false,
            };
            // A refused frame leaves touchX alone, so the pointer must return past the last
            // accepted x before the drag goes on.
            if (!allowed) return;
        }
        var a = (x - touchX) * DragScale;
        touchAddX += a;
        var p = Transform.Position;
        // The camera moves against the pointer and may overshoot the outer stops by 3 units (-403
        // to 373); touchAddX keeps counting even at the limit.
        p.X = Math.Clamp(p.X - a, mYcLeftMaxPos.X - 3f, mYcRightMaxPos.X + 3f);
        Transform.Position = p;
        touchX = x;
        touchTime += FrameClock.DeltaTime;
        // Sent once per swipe; OnSwipeScreenComplete clears the flag and sends the matching 1.
        if (touchAddX != 0f && !isRemoveMainModeBtnListener)
        {
            isRemoveMainModeBtnListener = true;
            NotiCenter.DispatchEvent("homeCameraMoveChange", 0);
        }
        // This call also sets mCurCamareRoat, so it must come before the blend that reads it.
        var stop = StopInDragDirection(p.X);
        BlendToward(stop, mCurCamareRoat);
    }

    private void Release()
    {
        isDown = false;
        if (IsMove() || touchAddX == 0f) return;
        UIManager.ShowProtectBg(null, 3f);
        isMoveCmr = false;
        // A quick drag needs 8 units, a slow one 20, else the camera returns to its last stop.
        // From x 0, a quick 10 units to the right leaves it at -10 and picks the stop at -200.
        var threshold = touchTime < FastDragSeconds ? 8f : 20f;
        var x = Transform.Position.X;
        var targetX = touchAddX >= threshold ? SetLeftPos(x).X
            : touchAddX < -threshold ? SetRightPos(x).X
            : lastCameraCurrentX;
        StopMove(targetX, releaseQueue: false);
    }

    // ---- events ----------------------------------------------------------------------------------------

    private void OnMoveHomeCamera(JsonData? value)
    {
        var type = value.GetInt(0);
        // No move will start for the current view, so the queue is released here instead of on
        // arrival.
        if (type == UIManager.CurViewIndex)
        {
            QueueEventCenter.Dequeue();
            return;
        }
        var info = SetViewCameraInfo((GamesViewType)type);
        mCurCamareRoat = info.objRoat;
        StopMove(info.objPos.X, releaseQueue: true);
    }

    private void OnSetMainGuideTouchMove(JsonData? value) => guideMoveLimit = value.GetBool(false);

    private void OnSetMainTouchMove(JsonData? value) => isMoveCmr = value.GetBool(false);

    /// <summary>
    /// In guide mode an empty step makes IsMove block swiping.
    /// </summary>
    private void OnPlayGuideAnim(JsonData? value) => curGuideType = value?.ToString() ?? "";

    private void OnSetViewFishType(lookType type) => viewY = type == lookType.share ? -12 : -2;

    /// <summary>Flies to a camera record (an NPC's close-up) over its move time.</summary>
    private void OnLookHomeNpc(JsonData? value)
    {
        var info = CameraInfo.FromJson(value) ?? new CameraInfo();
        // The stop move ends here; a queue release it owed is paid now, or the queue would wait for good.
        mModelCameraTw?.Kill();
        PayReleaseOwed();
        lookAgoCameraPos = Transform.Position;
        lookAgoCameraRoat = Transform.EulerAnglesWorld;
        lastFieldOfView = mModelCmr.IsAlive() ? mModelCmr.FieldOfView : lastFieldOfView;

        // A zero position or a lens of 0 or less means "keep the present one"; the rotation has no
        // such fallback.
        var position = info.objPos == Vector3.Zero ? Transform.Position : info.objPos;
        var fov = info.fieldOfView > 0f ? info.fieldOfView : lastFieldOfView;
        UIManager.ShowProtectBg(null, 3f);
        NotiCenter.DispatchEvent("lookHomeNpcDone", 0);
        NotiCenter.DispatchEvent("updateNpcCameraPos");

        var time = info.moveTime;
        Transform.TweenMove(position, time)
            .OnUpdate(() => NotiCenter.DispatchEvent("updateNpcCameraPos"))
            .OnComplete(() =>
            {
                UIManager.HideProtectBg(0.1f);
                NotiCenter.DispatchEvent("lookHomeNpcDone", 1);
            });
        Transform.TweenRotate(info.objRoat, time);
        TweenFieldOfView(fov, time);
    }

    /// <summary>Flies back to where the look started, over the value's seconds (0.5 without one).</summary>
    private void OnExitLookCat(JsonData? value)
    {
        var d = value.GetFloat(0.5f);
        UIManager.ShowProtectBg(null, 3f);
        Transform.TweenRotate(lookAgoCameraRoat, d);
        TweenFieldOfView(lastFieldOfView, d);
        // The move lasts 0.1 seconds longer than the turn and the lens, so its completion comes
        // last and can set the exact values.
        Transform.TweenMove(lookAgoCameraPos, d + 0.1f)
            .OnUpdate(() => NotiCenter.DispatchEvent("updateNpcCameraPos"))
            .OnComplete(() =>
            {
                Transform.LocalEulerAngles = lookAgoCameraRoat;
                if (mModelCmr.IsAlive()) mModelCmr.FieldOfView = lastFieldOfView;
                // Comes after the pose is restored, because it records that pose as the base for
                // the next swipe's blend.
                OnSwipeScreenComplete(true);
                UIManager.HideProtectBg(0.1f);
                NotiCenter.DispatchEvent("homeCameraRestore", 1);
            });
    }

    private void TweenFieldOfView(float fov, float seconds)
    {
        var cmr = mModelCmr;
        if (cmr.IsAlive()) Tweens.To(() => cmr.FieldOfView, v => cmr.FieldOfView = v, fov, seconds).SetTarget(cmr);
    }

    // ---- following ---------------------------------------------------------------------------------------

    /// <summary>Follows <paramref name="gb"/> from behind (farther for a big one); none ends the following.</summary>
    public void SetTargetObj(SceneObject? gb)
    {
        targetObj = gb;
        if (!gb.IsAlive()) return;
        var s = gb.Transform.ChildCount > 0 ? gb.Transform.GetChild(0).LocalScale.X : 1f;
        // Scale 1 or less stays 25 behind; scale 2 gives 25 * 1.5 * 2 = 75.
        dis = s > 1f ? new Vector3(0f, 0f, -25f * 1.5f * s) : new Vector3(0f, 0f, -25f);
        lastTargetPos = gb.Transform.LocalPosition;
    }

    protected override void OnLateFrame()
    {
        if (!targetObj.IsAlive()) return;
        var at = targetObj.Transform.Position;
        // Covers a share of the remaining gap, about 1/30 per frame at 60 frames a second; the
        // clamp stops a long frame from overshooting.
        Transform.Position = Vector3.Lerp(Transform.Position, at + dis, EngineMath.Clamp01(FrameClock.DeltaTime * speed));
        // One look-at tween at a time: a new one replaces the last instead of fighting it.
        _followLook?.Kill();
        _followLook = Transform.TweenLookAt(at + new Vector3(0f, viewY, 0f), 0.3f).SetEase(Ease.Linear);
    }
}
