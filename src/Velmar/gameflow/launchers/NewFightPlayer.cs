using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;

/// <summary>
/// A swipe-and-tap fight prototype. A drag of more than <see cref="DragPixels"/> turns the direction marker
/// and, on release, dashes the player 2 units that way with a jump; a shorter touch attacks: four attacks in
/// turn, each with its effect, hitting the enemy when it is within 3 units and knocking it back a little.
/// The player faces the enemy except after a dash; the enemy turns to face the player every 3 s.
/// </summary>
public class NewFightPlayer : Behaviour
{
    public const float DragPixels = 100f;
    public const float DashDistance = 2f;
    public const float DashSeconds = 0.15f;
    public const float HitRange = 3f;
    public const int WeightedLayer = 12;

    public Transform? player;
    public Animator? playerAnimator;
    public Transform? enemy;
    public Animator? enemyAnimator;
    public Transform? directionMarker;
    public LineRenderer? directionLine;
    public Transform? effectRoot;

    private Vector2 _pressedAt;
    private bool _pressed;
    private bool _dashed;
    private int _attack;
    private int _hit;
    private float _enemyTurnClock;

    protected override void OnStart()
    {
        if (playerAnimator.IsAlive())
            for (var i = 0; i < playerAnimator.LayerCount; i++) playerAnimator.SetLayerWeight(i, i == WeightedLayer ? 1f : 0f);
        ShowLine(false);
    }

    protected override void OnFrame()
    {
        if (player == null) return;
        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            _pressedAt = pointer;
            _pressed = true;
        }
        var drag = pointer - _pressedAt;
        if (_pressed && Input.GetMouseButton(0) && drag.Length() > DragPixels && directionMarker != null)
        {
            directionMarker.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SignedAngle(drag));
            ShowLine(true);
        }
        if (_pressed && Input.GetMouseButtonUp(0))
        {
            _pressed = false;
            ShowLine(false);
            if (drag.Length() > DragPixels) Dash(drag);
            else Attack();
        }
        if (!_dashed && enemy != null) player.LookAt(new Vector3(enemy.Position.X, player.Position.Y, enemy.Position.Z));

        _enemyTurnClock += FrameClock.DeltaTime;
        if (_enemyTurnClock >= 3f && enemy != null)
        {
            _enemyTurnClock -= 3f;
            var e = enemy;
            var face = Facing(player.Position - e.Position);
            Tweens.To(() => e.Rotation, r => e.Rotation = r, face, 0.8f).SetEase(Ease.Linear);
        }
    }

    /// <summary>The turn about the up axis from forward to the drag's direction on the ground, negative to the left (radians).</summary>
    private static float SignedAngle(Vector2 drag) => MathF.Atan2(drag.X, drag.Y);

    private static Quaternion Facing(Vector3 direction) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));

    private void Dash(Vector2 drag)
    {
        var p = player!;
        var direction = Vector3.Normalize(new Vector3(drag.X, 0f, drag.Y));
        Tweens.To(() => p.Position, v => p.Position = v, p.Position + direction * DashDistance, DashSeconds);
        p.Rotation = Facing(direction);
        if (playerAnimator.IsAlive()) playerAnimator.Play(drag.X >= 0f ? "RightJump" : "LeftJump");
        _dashed = true;
    }

    private void Attack()
    {
        _dashed = false;
        _attack = _attack % 4 + 1;
        if (playerAnimator.IsAlive()) playerAnimator.Play("attack0" + _attack);
        if (effectRoot != null && _attack - 1 < effectRoot.ChildCount)
            effectRoot.GetChild(_attack - 1).SceneObject.GetComponent<ParticleSystem>()?.Play();
        if (enemy != null && Vector3.Distance(enemy.Position, player!.Position) <= HitRange)
        {
            _hit = _hit % 2 + 1;
            if (enemyAnimator.IsAlive()) enemyAnimator.Play("skill_hit0" + _hit);
            enemy.Position -= enemy.Forward * 0.1f;
        }
        Transform.Position += Transform.Forward * 0.1f;
    }

    private void ShowLine(bool shown)
    {
        if (directionLine.IsAlive()) directionLine.Enabled = shown;
    }
}
