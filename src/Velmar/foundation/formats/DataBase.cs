/// <summary>A table row with an id; as a <see cref="RandomObject"/> it also carries a weight for random picks.</summary>
public class DataBase : RandomObject
{
    public int id;
}
