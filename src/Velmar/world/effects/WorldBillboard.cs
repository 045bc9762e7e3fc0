using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>Keeps a billboard <see cref="_distance"/> behind a target as the camera sees it, and feeds its position to a material.</summary>
public class WorldBillboard : Behaviour
{
    public Material? renderMat;
    public float _Scale = 1f;
    public Camera? _mainCam;
    public Transform? targetTrans;
    public float _distance = 1f;
    public float _UpBias;
    public float _ForwardBias;

    protected override void OnFrame()
    {
        if (renderMat.IsAlive())
        {
            var p = Transform.Position;
            renderMat!.SetVector("_WorldPos", new Vector4(p, 1f));
            renderMat.SetFloat("_Scale", _Scale);
            renderMat.SetFloat("_UpBias", _UpBias);
            renderMat.SetFloat("_ForwardBias", _ForwardBias);
        }
        if (targetTrans.IsAlive() && _mainCam.IsAlive())
            Transform.Position = Behind(targetTrans!.Position, _mainCam!.Transform.Position, _distance);
    }

    /// <summary>The point <paramref name="distance"/> behind <paramref name="target"/> seen from <paramref name="eye"/>; the target itself when the eye is on it.</summary>
    internal static Vector3 Behind(Vector3 target, Vector3 eye, float distance)
    {
        var toEye = eye - target;
        var length = toEye.Length();
        return length > 1e-6f ? target - distance * (toEye / length) : target;
    }
}
