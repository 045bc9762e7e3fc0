using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace FrightCreator;

/// <summary>
/// The fight-map editor's camera rig: the wheel zooms the main camera's orthographic view between sizes
/// 1 and 20 in steps of 0.5, and a drag with the middle button moves the rig so the view follows the mouse.
/// </summary>
public class FightCreatorCmr : Behaviour
{
    public float move_speed = 1f;
    public bool isCmrMove;

    protected override void OnFrame()
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            var wheel = Input.GetAxis("Mouse ScrollWheel");
            if (wheel < 0f && camera.OrthographicSize <= 20f) camera.OrthographicSize += 0.5f;
            else if (wheel > 0f && camera.OrthographicSize >= 1f) camera.OrthographicSize -= 0.5f;
        }
        if (Input.GetMouseButton(2))
        {
            var rotation = Transform.Rotation;
            var left = Vector3.Transform(-Vector3.UnitX, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            Transform.Position += left * Input.GetAxis("Mouse X") * move_speed + up * Input.GetAxis("Mouse Y") * -move_speed;
        }
    }
}
