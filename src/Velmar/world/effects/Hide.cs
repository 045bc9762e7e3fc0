namespace MFrameWork;

/// <summary>Hides its object as soon as it is created.</summary>
public class Hide : MonoBehaviourSimplify
{
    protected override void OnCreate() => base.Hide();

    protected override void OnBeforeDestroy() { }
}
