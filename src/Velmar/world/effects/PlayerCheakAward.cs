using System.Numerics;
using Platform.Engine;
using Platform.Tween;

/// <summary>Collects the drops lying close to the player: each flies to the player's body while shrinking away.</summary>
public static class PlayerCheakAward
{
    private const float FlightSeconds = 0.15f;
    private const float DepthRange = 2f;
    private static readonly Vector3 BodyOffset = new(0f, 0f, 0.5f);

    /// <summary>
    /// Takes every drop of <paramref name="go"/> inside the box of half-widths <paramref name="drawRangeX"/>,
    /// <paramref name="drawRangeY"/> and 2 (in z) around <paramref name="pos"/> out of the list and flies it to
    /// <paramref name="mRoleBone"/> over 0.15 s, keeping its tween in <paramref name="m_twDic"/>;
    /// <paramref name="complete"/> hears each drop that arrives. A destroyed drop in the list ends the
    /// pickup: the list is emptied and the walk stops (drops taken before it still fly).
    /// </summary>
    public static void CheackAward(float drawRangeX, float drawRangeY, List<SceneObject> go, SceneObject mRoleBone, Vector3 pos,
        Dictionary<SceneObject, TweenHandle> m_twDic, Action<SceneObject>? complete)
    {
        var i = 0;
        while (i < go.Count)
        {
            var drop = go[i];
            if (!drop.IsAlive())
            {
                go.Clear();
                return;
            }
            var p0 = drop.Transform.Position;
            if (MathF.Abs(p0.Y - pos.Y) >= drawRangeY || MathF.Abs(p0.X - pos.X) >= drawRangeX || MathF.Abs(p0.Z - pos.Z) >= DepthRange)
            {
                i++;
                continue;
            }
            m_twDic[drop] = Fly(drop, p0, mRoleBone, complete);
            go.RemoveAt(i);
        }
    }

    private static ValueTween<float> Fly(SceneObject drop, Vector3 p0, SceneObject bone, Action<SceneObject>? complete) =>
        Tweens.Progress(FlightSeconds, t =>
            {
                if (!drop.IsAlive()) return;
                t = Math.Clamp(t, 0f, 1f);
                var target = (bone.IsAlive() ? bone.Transform.Position : p0) + BodyOffset;
                drop.Transform.Position = p0 + (target - p0) * t;
                drop.Transform.LocalScale = new Vector3(1f - t);
            })
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                if (drop.IsAlive()) complete?.Invoke(drop);
            });
}
