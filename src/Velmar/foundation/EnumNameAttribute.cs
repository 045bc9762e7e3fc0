/// <summary>The label an enumeration field shows in the editor; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class EnumNameAttribute : Attribute
{
    public string name;

    public EnumNameAttribute(string name) => this.name = name;
}
