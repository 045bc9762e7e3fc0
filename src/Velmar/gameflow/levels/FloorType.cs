/// <summary>
/// The kind of one floor of a runner course. 6, 9, 12, 13, 14 and 15 are elite floors, 7 and 10 boss
/// floors; the member names are also kind words of the floor strings.
/// </summary>
public enum FloorType
{
    NormalFloor = 1,
    RunFloor = 2,
    JumpFloor = 3,
    HuaSuo = 4,
    blendFloor = 5,
    Ashura = 6,
    Hate = 7,
    Surf = 8,
    HuJiao = 9,
    WangNian = 10,
    FrontRun = 11,
    SandSnake = 12,
    Zombie = 13,
    GuDiao = 14,
    Onmyoji = 15,
    NULL = 100,
}
