using Platform.Engine;

/// <summary>Shows the object's children one after another, <see cref="m_Interval"/> seconds apart, each time it is enabled.</summary>
public class OrderPlay : Behaviour
{
    public float m_Interval;
    public EventTimer? m_ETimer;

    protected override void OnEnabled()
    {
        var children = Transform.Children.ToArray();
        var times = new float[children.Length];
        var actions = new Action?[children.Length];
        for (var i = 0; i < children.Length; i++)
        {
            var child = children[i].SceneObject;
            child.SetActive(false);
            times[i] = i * m_Interval;
            actions[i] = () => child.SetActive(true);
        }
        m_ETimer = new EventTimer(times, actions);
    }

    protected override void OnFrame() => m_ETimer?.Run(FrameClock.DeltaTime);
}
