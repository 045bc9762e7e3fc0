using Platform.Engine;

/// <summary>Marks a part whose meshes, and whose direct children's meshes, are never combined (parts that turn to the camera).</summary>
public class FloorLookAt : Behaviour
{
}
