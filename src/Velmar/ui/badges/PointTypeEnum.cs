/// <summary>The kind of a badge dot; also the page of a badge object's controller "color".</summary>
public class PointTypeEnum
{
    public const int RedPoint = 0;
    public const int YellowPoint = 1;
}
