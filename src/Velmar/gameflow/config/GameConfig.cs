using System.Numerics;
using MFrameWork;
using Platform.Engine;

/// <summary>
/// Designer tables edited in the engine's editor, on the object template "GameConfig": scene looks per
/// level theme, skill colours and QTE touch sequences per enemy. The component is found once and kept.
/// </summary>
public class GameConfig : Component
{
    public const string TemplateName = "GameConfig";

    public mScence[] 场景 = [];
    public mSkill[] 技能 = [];
    public TotleQte[] mQte = [];

    public static GameConfig? mGameConfig;

    /// <summary>The QTE sequences of the enemy of that name, or the first entry when none has it.</summary>
    public static TotleQte GetQteConfig(string qteStr)
    {
        // Looked up only when missing or destroyed: every fetch of the template holds a reference to it.
        var qtes = Current().mQte;
        foreach (var q in qtes)
            if (q.敌人名字 == qteStr) return q;
        return qtes[0];
    }

    /// <summary>The look of a level theme (by its member name), or the first entry.</summary>
    public static mScence GetScenceConfig(FloorSceneType type) => GetScenceConfig(type.ToString());

    public static mScence GetScenceConfig(string sceneName)
    {
        var scenes = Current().场景;
        foreach (var s in scenes)
            if (s.地图名称 == sceneName) return s;
        return scenes[0];
    }

    public static mSkill GetSkillConfig(int id) => Current().技能[id];

    // The component of an instance of the template, kept (inactive, across scene loads) until destroyed.
    private static GameConfig Current()
    {
        if (mGameConfig.IsAlive()) return mGameConfig!;
        var holder = SceneObject.Instantiate(ResManager.GetPrefab(TemplateName));
        holder.SetActive(false);
        EngineObject.KeepAcrossLoads(holder);
        mGameConfig = holder.GetComponent<GameConfig>()
                      ?? throw new InvalidDataException($"The template \"{TemplateName}\" has no {nameof(GameConfig)} component.");
        return mGameConfig;
    }
}

// The element records of the designer tables of GameConfig; the field names are the designers' labels.

/// <summary>The look of one level theme: colour, fog distances per movement mode, contrast and brightness.</summary>
[Serializable]
public struct mScence
{
    public string 地图名称;
    public Color 场景颜色;
    public Vector2 雾的距离_跳砍;
    public Vector2 雾的距离_左右;
    public Vector2 雾的距离_上下;
    public Vector2 雾的距离_滑索;
    public Vector2 雾的距离_水面;
    public Vector2 雾的距离_向前跑;
    public float 对比度;
    public float 亮度;
    public float 对比度2;
    public float 亮度2;
}

/// <summary>The colour of one skill.</summary>
[Serializable]
public struct mSkill
{
    public string 技能名称;
    public Color 场景颜色;
}

/// <summary>The QTE sequences of one enemy.</summary>
[Serializable]
public struct TotleQte
{
    public string 敌人名字;
    public SingleQte[] mSingleQte;
}

[Serializable]
public struct SingleQte
{
    public Qte[] qte;
}

/// <summary>One QTE: its segments with the times they appear and end.</summary>
[Serializable]
public struct Qte
{
    public Qte段数[] 段数;
    public float[] Qte出现的时刻;
    public float[] Qte结束的时刻;
}

/// <summary>One segment of a QTE: its touch points.</summary>
[Serializable]
public struct Qte段数
{
    public Qte触摸点[] 触摸点;
}

[Serializable]
public struct Qte触摸点
{
    public QTE类型 类型;
    public Vector2 位置;
    public float Z轴角度;
}

/// <summary>A touch point's kind: dot, slider, hit.</summary>
public enum QTE类型
{
    圆点 = 0,
    滑块 = 1,
    击打 = 2,
}
