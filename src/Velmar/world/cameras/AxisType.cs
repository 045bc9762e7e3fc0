/// <summary>An axis of the follow camera's pins, and the index of its pinned value.</summary>
public enum AxisType
{
    X = 0,
    Y = 1,
    Z = 2,
}
