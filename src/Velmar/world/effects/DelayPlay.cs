using System.Collections;
using Platform.Engine;

/// <summary>Hides its children whenever it is enabled and shows them again <see cref="delayTime"/> scaled seconds later.</summary>
public class DelayPlay : Behaviour
{
    public float delayTime;
    public List<Transform> hideChilds = new();
    public Routine? curCoroutine;

    protected override void OnEnabled()
    {
        // Emptied first: the children of the last enabling are hidden again below, not listed twice.
        hideChilds.Clear();
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.SetActive(false);
            hideChilds.Add(child);
        }
        StopRoutine(curCoroutine);
        curCoroutine = StartRoutine(ShowLater());
    }

    private IEnumerator ShowLater()
    {
        yield return Wait.Seconds(delayTime);
        foreach (var child in hideChilds)
            if (child.IsAlive()) child.SceneObject.SetActive(true);
        curCoroutine = null;
    }
}
