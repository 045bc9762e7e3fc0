using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// Blends the main camera's projection toward the standard one of <see cref="isCurrentlyOrthographic"/>'s mode:
/// each frame after the updates the matrix moves toward it (by √t into orthographic, by 0.4 × t into
/// perspective, t growing by the frame over <see cref="ProjectionChangeTime"/>), and at t = 1 the standard
/// matrix takes over. While <see cref="ChangeProjection"/> stays set every frame starts the blend afresh.
/// </summary>
public class BackupCameraProjectionChange : Behaviour
{
    public bool ChangeProjection;
    private bool _changing;
    public float ProjectionChangeTime = 0.5f;
    private float _currentT;
    public bool isCurrentlyOrthographic;

    protected override void OnFrame()
    {
        if (!ChangeProjection) return;
        _changing = true;
        _currentT = 0f;
    }

    protected override void OnLateFrame()
    {
        if (!_changing || Camera.Main is not { } camera) return;
        var from = camera.ProjectionMatrix;
        camera.Orthographic = isCurrentlyOrthographic;
        camera.ResetProjectionMatrix();
        var standard = camera.ProjectionMatrix;
        _currentT += FrameClock.DeltaTime / ProjectionChangeTime;
        if (_currentT < 1f)
        {
            var share = isCurrentlyOrthographic ? MathF.Sqrt(_currentT) : 0.4f * _currentT;
            camera.ProjectionMatrix = Matrix4x4.Lerp(from, standard, EngineMath.Clamp01(share));
            return;
        }
        ChangeProjection = false;
        _changing = false;
        _currentT = 0f;
        camera.ResetProjectionMatrix();
    }
}
