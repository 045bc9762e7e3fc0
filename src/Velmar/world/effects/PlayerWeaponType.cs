/// <summary>A name the script module may use; it holds nothing.</summary>
public class PlayerWeaponType
{
}
