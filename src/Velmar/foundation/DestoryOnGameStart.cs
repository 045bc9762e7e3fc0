using Platform.Engine;

/// <summary>Removes its own object when created at run time: for objects meant only for the editor's view of a scene.</summary>
public class DestoryOnGameStart : Behaviour
{
    protected override void OnCreate() => EngineObject.Destroy(SceneObject);
}
