namespace MF;

/// <summary>What every monster stat record has: the monster id and its level.</summary>
public interface IMonsterBase
{
    string Id { get; set; }
    int Level { get; set; }
}
