/// <summary>
/// A pond creature for scenes without pond data: it sets itself up from <see cref="initSize"/> when it
/// starts, keeps the target the scene gives it and does not follow taps.
/// </summary>
public abstract class FishNoData : FishBase
{
    public float initSize;

    protected FishNoData() => speed = 5f;

    protected override void OnStart()
    {
        TakeParts();
        Size(initSize);
        StartSwimming(1f);
    }
}
