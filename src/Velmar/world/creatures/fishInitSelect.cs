/// <summary>A stand-alone fish, tuned as a pond fish except when large.</summary>
public sealed class fishInitSelect : FishNoData
{
    // As the pond fish below size 3.
    private static readonly FishTier[] Tiers = [.. Fish.Tiers[..^1], new(3f, 2f, 5f, 2f, 10f, 2f, 5f, 15f, 0.1f)];

    public override void InitParForSize(float size) => ApplyTier(size, Tiers);
}
