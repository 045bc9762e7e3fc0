/// <summary>
/// The runner game kinds. They share member names with <see cref="FloorType"/> but not its numbers: never
/// convert between the two by name.
/// </summary>
public enum GameType
{
    JumpAttack = 0,
    UpDown = 1,
    HuaSuo = 2,
    Surf = 3,
    FrontRun = 4,
    Blend = 5,
    WangNian = 6,
    Hate = 7,
    Ashura = 8,
    HuJiao = 9,
    Zombie = 10,
    SandSnake = 11,
    GuDiao = 12,
    Onmyoji = 13,
    CatFly = 14,
}
