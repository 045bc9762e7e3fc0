using System.Numerics;
using Platform.Engine;
using Platform.Tween;

/// <summary>Glides, over half a second from its start, to its local position scaled by <see cref="mMoveVector"/> and moved by <see cref="mLength"/>.</summary>
public class MoveUp : Behaviour
{
    public Vector3 mMoveVector;
    public Vector3 mLength;

    protected override void OnStart()
    {
        var p = Transform.LocalPosition;
        Transform.TweenLocalMove(p * mMoveVector + mLength, 0.5f);
    }
}
