/*
 * Clamps and sorts the keys once at construction, so that Evaluate can find the segment around a
 * distance in one forward scan.
 */
namespace Platform.Audio;

/// <summary>A custom distance fade: gains at world distances, straight lines between them, held beyond the ends.</summary>
public sealed class AudioRolloffCurve
{
    private readonly (float Distance, float Gain)[] _keys;

    public AudioRolloffCurve(params (float Distance, float Gain)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A roll-off curve needs at least one key.", nameof(keys));
        // The sort is stable, so keys at equal distances keep the order given.
        _keys = keys.Select(k => (Math.Max(0f, k.Distance), Math.Clamp(k.Gain, 0f, 1f))).OrderBy(k => k.Item1).ToArray();
    }

    public IReadOnlyList<(float Distance, float Gain)> Keys => _keys;

    public float Evaluate(float distance)
    {
        if (distance <= _keys[0].Distance) return _keys[0].Gain;
        for (var i = 1; i < _keys.Length; i++)
        {
            var (d1, g1) = _keys[i];
            if (distance > d1) continue;
            var (d0, g0) = _keys[i - 1];
            // Keys (10, 1) and (20, 0.5) give 0.75 at distance 15: 1 + (0.5 − 1) × 5 / 10.
            return d1 <= d0 ? g1 : g0 + (g1 - g0) * (distance - d0) / (d1 - d0);
        }
        return _keys[^1].Gain;
    }
}
