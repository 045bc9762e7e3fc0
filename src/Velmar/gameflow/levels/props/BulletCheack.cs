namespace Fight;

/// <summary>Bullet check data for the script module; it has no members.</summary>
public class BulletCheack
{
}
