/// <summary>Pool group of a scene-object pool; only Fight and PaoKu pools are recorded for group clears.</summary>
public enum ResType
{
    Normal = 0,
    Fight = 1,
    PvpPet = 2,
    PaoKu = 3,
    DongTian = 4,
    TuJian = 5,
}
