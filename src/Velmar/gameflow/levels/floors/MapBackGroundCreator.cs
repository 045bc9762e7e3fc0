using System.Numerics;
using MFrameWork;
using Platform.Engine;
using Platform.Tween;

/// <summary>
/// Stands large decoration pieces in a near and a middle layer far to the sides of a runner course, ahead
/// of the player, and gives them back to the pools once the player has passed. Only jump-attack stretches
/// of "石林", "巨峰" and "道场" and up-down stretches of "石林" and "巨峰" are decorated. Pieces are placed
/// and compared in the root's own space, so a root sunk and tilted for a flight keeps the spacing.
/// </summary>
public class MapBackGroundCreator
{
    public const string RootName = "BackGroundRoot";

    /// <summary>The object that holds every piece; made once, when first needed.</summary>
    public static SceneObject? m_MapRoot;

    public List<SceneObject> m_MapList = null!;
    public List<SceneObject> m_MidMapList = null!;
    public List<SceneObject> m_UpDownMapList = null!;
    public List<SceneObject> m_UpDownMidMapList = null!;
    public float mCurCenterPosZ;
    public float mCurEndPosZ;
    public List<float> mCurEndPosZList = null!;
    public GameType mGameType;
    public FloorSceneType mFloorSceneType;
    public float lastDecoratePosZ;
    public float lastDecorateMidShotPosZ;
    public int decoratePosXpm = 1;
    public int decorateMidShotPosXpm = 1;
    public int mMidDistance;
    public int mDistance = 150;
    public float lastUpDownDecoratePosZ;
    public float lastUpDownDecorateMidShotPosZ;
    public int mLastMidDistance;
    public int mLastDistance = 150;
    public Vector3 mOnRoleFlyRoat = new(15, 0, 0);

    public void Init()
    {
        if (!m_MapRoot.IsAlive()) m_MapRoot = new SceneObject(RootName);
        m_MapList = new List<SceneObject>();
        m_MidMapList = new List<SceneObject>();
        m_UpDownMapList = new List<SceneObject>();
        m_UpDownMidMapList = new List<SceneObject>();
        mCurEndPosZList = new List<float>();
    }

    public void Create(float posZ, GameType gameType, GameType nextGameType, FloorSceneType sceneType, bool isFlyCreat = false)
    {
        mGameType = gameType;
        mFloorSceneType = sceneType;
        var kind = gameType;
        if (gameType == GameType.Blend)
        {
            if (!isFlyCreat) return;
            kind = nextGameType;
        }
        if (kind == GameType.UpDown) CreateUpDown(posZ);
        else if (kind == GameType.JumpAttack) CreateJumpAttack(posZ);
    }

    public void CreateJumpAttack(float posZ)
    {
        switch (mFloorSceneType)
        {
            case FloorSceneType.巨峰:
                JumpAttackBatches(posZ, nearX: (120, 250), y: -100);
                break;
            case FloorSceneType.石林:
                JumpAttackBatches(posZ, nearX: (120, 200), y: 0);
                break;
            case FloorSceneType.道场:
                mDistance = 0;
                if (posZ <= 0 || m_MapList.Count > 14) return;
                float z0 = 0;
                if (m_MapList.Count > 0)
                {
                    mDistance = 6;
                    z0 = LastZ(m_MapList) + 6;
                }
                decoratePosXpm = -RandomSide();
                m_MapList.Add(Place(Near(), new Vector3(2, 0, z0), 1, Vector3.Zero));
                lastDecoratePosZ = posZ;
                break;
        }
    }

    private void JumpAttackBatches(float posZ, (int A, int B) nearX, float y)
    {
        if (posZ + 150 - lastDecoratePosZ > mDistance / 2 && m_MapList.Count <= 6)
        {
            var z0 = Start(m_MapList, 0, ref mDistance, 150);
            decoratePosXpm = Pair(m_MapList, Near, z0, 75, RandomSide(), s => new Vector2(Random(nearX.A, nearX.B) * s + 2, y), 12, s => new Vector3(30, s * 15, 0));
            lastDecoratePosZ = posZ;
        }
        if (posZ + 100 - lastDecorateMidShotPosZ > mMidDistance / 2 && m_MidMapList.Count <= 3)
        {
            var z0 = Start(m_MidMapList, 1000, ref mMidDistance, 1000);
            decorateMidShotPosXpm = Pair(m_MidMapList, Middle, z0, 200, RandomSide(), s => new Vector2(Random(500, 500) * s + 2, y), 1, _ => Vector3.Zero);
            lastDecorateMidShotPosZ = posZ;
        }
    }

    public void CreateUpDown(float posZ)
    {
        switch (mFloorSceneType)
        {
            case FloorSceneType.石林:
                UpDownBatches(posZ, nearScale: 10, nearX: (350, 150), y: 20, midFirst: 300, midGap: 250, midX: (250, 600));
                break;
            case FloorSceneType.巨峰:
                UpDownBatches(posZ, nearScale: 12, nearX: (500, 200), y: 50, midFirst: 1000, midGap: 300, midX: (800, 1000));
                break;
        }
    }

    /// <summary>Up-down pieces all stand on the left (x below 0), turned 120 degrees about y.</summary>
    private void UpDownBatches(float posZ, float nearScale, (int A, int B) nearX, float y, float midFirst, int midGap, (int A, int B) midX)
    {
        static Vector3 Turned(int side) => new(0, 120, 0);
        if (posZ + 200 - lastUpDownDecoratePosZ > mLastDistance && m_UpDownMapList.Count <= 9)
        {
            var z0 = Start(m_UpDownMapList, 0, ref mLastDistance, 100);
            Pair(m_UpDownMapList, Near, z0, 75, -1, _ => new Vector2(-Random(nearX.A, nearX.B) + 2, y), nearScale, Turned);
            lastUpDownDecoratePosZ = posZ;
        }
        if (posZ + 150 - lastUpDownDecorateMidShotPosZ > mLastMidDistance / 2 && m_UpDownMidMapList.Count <= 7)
        {
            var z0 = Start(m_UpDownMidMapList, midFirst, ref mLastMidDistance, midGap);
            Pair(m_UpDownMidMapList, Middle, z0, 200, -1, _ => new Vector2(-Random(midX.A, midX.B) + 2, y), 1, Turned);
            lastUpDownDecorateMidShotPosZ = posZ;
        }
    }

    /// <summary>Where a list's next batch starts: at <paramref name="first"/> for its first, else <paramref name="gap"/> past its last piece (the gap then holds).</summary>
    private static float Start(List<SceneObject> list, float first, ref int gapField, int gap)
    {
        if (list.Count == 0) return first;
        gapField = gap;
        return LastZ(list) + gap;
    }

    /// <summary>Places a batch of two pieces <paramref name="step"/> apart, the side sign flipping between them; gives the sign left over.</summary>
    private static int Pair(List<SceneObject> list, Func<SceneObject> take, float z0, float step, int side, Func<int, Vector2> across, float scale, Func<int, Vector3> euler)
    {
        for (var k = 0; k < 2; k++)
        {
            var xy = across(side);
            list.Add(Place(take(), new Vector3(xy.X, xy.Y, z0 + step * k), scale, euler(side)));
            side = -side;
        }
        return side;
    }

    /// <summary>Gives back at most the oldest piece of each list that the player has passed.</summary>
    public void Recover(float posZ)
    {
        var limit = mFloorSceneType == FloorSceneType.道场 ? posZ - 12 : posZ + 50;
        switch (mGameType)
        {
            case GameType.Blend:
                RecoverOldest(m_MapList, limit);
                RecoverOldest(m_MidMapList, limit);
                RecoverOldest(m_UpDownMapList, posZ);
                RecoverOldest(m_UpDownMidMapList, posZ);
                break;
            case GameType.JumpAttack:
                RecoverOldest(m_MapList, limit);
                RecoverOldest(m_MidMapList, limit);
                break;
            case GameType.UpDown:
                RecoverOldest(m_UpDownMapList, posZ - 50);
                RecoverOldest(m_UpDownMidMapList, posZ - 50);
                break;
        }
    }

    private static void RecoverOldest(List<SceneObject> pieces, float limit)
    {
        if (pieces.Count == 0) return;
        var oldest = pieces[0];
        if (oldest.IsAlive() && oldest.Transform.LocalPosition.Z >= limit) return;
        pieces.RemoveAt(0);
        if (oldest.IsAlive()) PoolerManager.Put(oldest);
    }

    public void RecoverAll()
    {
        foreach (var list in new[] { m_MapList, m_MidMapList, m_UpDownMapList, m_UpDownMidMapList })
        {
            foreach (var piece in list)
                if (piece.IsAlive()) PoolerManager.Put(piece);
            list.Clear();
        }
        Reflush();
    }

    public void Reflush()
    {
        lastDecoratePosZ = 0;
        lastDecorateMidShotPosZ = 0;
        mLastMidDistance = 0;
        mLastDistance = 0;
        mMidDistance = 0;
        lastUpDownDecoratePosZ = 0;
        lastUpDownDecorateMidShotPosZ = 0;
        mDistance = 150;
    }

    /// <summary>The root sinks to y −2000 over real time and tilts away while the character flies.</summary>
    public void OnRoleFly(float time = 0.5f)
    {
        if (!m_MapRoot.IsAlive()) return;
        var root = m_MapRoot.Transform;
        root.KillTweens();
        root.TweenMoveY(-2000, time).SetEase(Ease.Linear).SetUnscaled();
        root.TweenRotate(mOnRoleFlyRoat, time, RotateMode.Fast).SetEase(Ease.Linear);
    }

    public void OnRoleFlyEnd()
    {
        if (!m_MapRoot.IsAlive()) return;
        var root = m_MapRoot.Transform;
        root.KillTweens();
        root.TweenMoveY(0, 2.5f);
        root.TweenRotate(Vector3.Zero, 2.5f);
    }

    private SceneObject Near() => Take(RFloorResources.GetNearGroundRes((int)mFloorSceneType));

    private SceneObject Middle() => Take(RFloorResources.GetMidShotRes((int)mFloorSceneType));

    private static SceneObject Take(ObjectTemplate template)
    {
        PoolerManager.AddPrefab(template.Name, template);
        return PoolerManager.Get(template.Name)!;
    }

    private static SceneObject Place(SceneObject piece, Vector3 local, float scale, Vector3 euler)
    {
        if (!m_MapRoot.IsAlive()) m_MapRoot = new SceneObject(RootName);
        piece.Transform.SetParent(m_MapRoot.Transform, false);
        piece.Transform.LocalPosition = local;
        piece.Transform.LocalScale = new Vector3(scale);
        piece.Transform.LocalEulerAngles = euler;
        return piece;
    }

    private static float LastZ(List<SceneObject> pieces) => pieces[^1].Transform.LocalPosition.Z;

    private static int RandomSide() => EngineRandom.Value < 0.5f ? -1 : 1;

    /// <summary>A whole number between the two bounds in either order: from the smaller, below the larger (the value itself when they meet).</summary>
    private static int Random(int a, int b) => EngineRandom.Range(Math.Min(a, b), Math.Max(a, b));
}
