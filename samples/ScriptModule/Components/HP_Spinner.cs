/// <summary>Placeholder of <see cref="DAvav.Spinner"/> in content.</summary>
public sealed class HP_Spinner : HotPlaceholder
{
}
