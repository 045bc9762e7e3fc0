using System.Collections;
using System.Numerics;
using Platform.Engine;

/// <summary>
/// Pools the small award items and animates one burst per resource: the items spring up inside a sphere
/// around the source over <see cref="generateTime"/>, rise 3.5 units slowly and then faster, and shrink to a
/// quarter size before they go back to the pool. Everything runs on scaled game time.
/// </summary>
public sealed class ResCollectBase : Behaviour
{
    /// <summary>One item of a burst.</summary>
    public sealed class Coin
    {
        public int type;
        public Transform? mTransform;

        /// <summary>Life progress: 0 when spawned, released at 1 or more.</summary>
        public float mMoveTime;
    }

    /// <summary>Seconds over which one burst spawns its items.</summary>
    public float generateTime = 1f;

    /// <summary>Radius of the spawn sphere, as a percentage of the burst's distance.</summary>
    public float explosionRadius = 20f;

    /// <summary>Units per second that set the burst's life.</summary>
    public float moveSpeed = 20f;

    public SceneObject?[] prefabs = Array.Empty<SceneObject?>();
    public Transform? gameObjectPool;
    public Dictionary<int, List<Coin>>? objectPool;

    public void Init(SceneObject? holder, IReadOnlyList<SceneObject?> templates)
    {
        if (!holder.IsAlive()) return;
        holder.SetActive(false);
        gameObjectPool = holder.Transform;
        objectPool = new Dictionary<int, List<Coin>>();
        prefabs = templates.ToArray();
        foreach (var p in prefabs) p?.SetActive(false);
    }

    /// <summary>
    /// Bursts <paramref name="count"/> items of <paramref name="type"/> at <paramref name="source"/>; the
    /// callback gets 0 when the first item ends its life and 1 once every item has gone.
    /// </summary>
    public void Play(int type, Vector3 source, Vector3 target, int count, Action<int>? onFinish)
    {
        var d = Vector3.Distance(source, target);
        var flyTime = d / moveSpeed;
        var rate = generateTime / count;
        var radius = d * explosionRadius / 100f;
        StartRoutine(Burst(type, source, flyTime, rate, radius, count, onFinish));
    }

    private IEnumerator Burst(int type, Vector3 source, float flyTime, float rate, float radius, int count, Action<int>? onFinish)
    {
        var coins = new List<Coin>();
        var offsets = new List<Vector3>();
        var accumulated = 0f;
        var spawned = 0;
        var speed = 1f / flyTime;
        var arrived = false;
        while (true)
        {
            var dt = FrameClock.DeltaTime;
            if (spawned < count)
            {
                accumulated += dt;
                // Spawns about half of the intervals due; the rest carries over (and may go below zero).
                if (MathF.Ceiling(accumulated / rate) > 0f)
                    for (var n = 1; ; n++)
                    {
                        coins.Add(GetACoin(type, source));
                        offsets.Add(EngineRandom.InsideUnitSphere * radius);
                        accumulated -= rate;
                        spawned++;
                        if (spawned >= count || MathF.Ceiling(accumulated / rate) <= n) break;
                    }
            }
            for (var i = coins.Count - 1; i >= 0; i--)
            {
                var coin = coins[i];
                var t = EngineMath.Clamp01(coin.mMoveTime);
                coin.mTransform!.Position = source + offsets[i] + new Vector3(0f, 3.5f * t, 0f);
                coin.mMoveTime += (0.1f + 0.9f * t) * speed * dt;
                var scale = 0.5f * (1f - EngineMath.Clamp01(coin.mMoveTime - 0.5f));
                coin.mTransform.LocalScale = new Vector3(scale, scale, scale);
                if (coin.mMoveTime < 1f) continue;
                if (!arrived)
                {
                    arrived = true;
                    onFinish?.Invoke(0);
                }
                ReleaseACoin(coin);
                coins.RemoveAt(i);
                offsets.RemoveAt(i);
            }
            if (spawned >= count && coins.Count == 0)
            {
                onFinish?.Invoke(1);
                yield break;
            }
            yield return null;
        }
    }

    public Coin GetACoin(int type, Vector3 point)
    {
        objectPool ??= new Dictionary<int, List<Coin>>();
        if (!objectPool.TryGetValue(type, out var idle)) objectPool[type] = idle = new List<Coin>();
        Coin coin;
        if (idle.Count > 0)
        {
            coin = idle[0];
            idle.RemoveAt(0);
        }
        else
        {
            coin = InstantCoin(type, point);
        }
        coin.mTransform!.Position = point;
        coin.mTransform.SetParent(Transform, keepWorld: true);
        return coin;
    }

    public void ReleaseACoin(Coin coin)
    {
        coin.mTransform!.LocalPosition = Vector3.Zero;
        coin.mMoveTime = 0f;
        coin.mTransform.SetParent(gameObjectPool, keepWorld: false);
        objectPool![coin.type].Add(coin);
    }

    public Coin InstantCoin(int type, Vector3 point)
    {
        var template = (uint)type < (uint)prefabs.Length ? prefabs[type] : null;
        var item = template.IsAlive()
            ? SceneObject.Instantiate(template, point, EngineRandom.RotationUniform)
            : new SceneObject($"coin {type}");
        item.SetActive(true);
        return new Coin { type = type, mTransform = item.Transform };
    }

    /// <summary>Destroys every pooled item and forgets the pool and the templates.</summary>
    public void Destroy()
    {
        if (objectPool != null)
            foreach (var list in objectPool.Values)
                for (var i = list.Count - 1; i >= 0; i--)
                    if (list[i].mTransform.IsAlive()) EngineObject.Destroy(list[i].mTransform!.SceneObject);
        objectPool = null;
        prefabs = Array.Empty<SceneObject?>();
    }
}
