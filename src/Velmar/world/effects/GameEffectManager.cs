using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace MFrameWork;

/// <summary>
/// Effects pooled by effect id. Every id of the effect table has a list of the instances made for it,
/// free and busy alike, in creation order; a request reuses the newest free one and makes a new one only
/// when all are busy. Instances live under the scene object "GameEffectRoot", an ordinary object that a
/// scene change destroys: the next request then drops the dead entries and makes new ones.
/// </summary>
public class GameEffectManager : Singleton<GameEffectManager>
{
    private const string RootName = "GameEffectRoot";

    public readonly Dictionary<int, List<GameEffect>> effectPool = new();
    public SceneObject GameEffectRoot;

    public GameEffectManager()
    {
        GameEffectRoot = new SceneObject(RootName);
        // The pool needs the effect table; a first use before the script module loaded it loads it now
        // rather than failing inside the construction of the process-wide object.
        if (ConfigManager.mConfEffectManager == null)
        {
            LogHelper.LogWarning("GameEffectManager used before MFrameWork.ConfigManager.Init; loading the effect tables now.");
            ConfigManager.Init();
        }
        foreach (var row in ConfigManager.mConfEffectManager!.datas) effectPool[row.id] = new List<GameEffect>();
    }

    public void UnInit() { }

    /// <summary>A free instance at a world position, following nothing; it hides after its duration.</summary>
    public GameEffect? AddWorldEffect(int effectid, Vector3 pos, float scale, bool autoDie = false)
    {
        var effect = GetEffect(effectid, pos);
        if (effect == null) return null;
        effect.Transform.Position = pos;
        effect.autoDestory = autoDie;
        effect.parent = null;
        effect.Play(scale, true);
        return effect;
    }

    /// <summary>A free instance following <paramref name="obj"/> at <paramref name="pos"/> in its axes; a world effect when there is no object.</summary>
    public GameEffect? AddEffect(int effectid, SceneObject? obj, Vector3 pos, float scale, bool play = true, bool autoDie = false,
        bool bIsParentRoation = false)
    {
        if (obj == null) return AddWorldEffect(effectid, pos, scale, false);
        var effect = GetEffect(effectid, obj.Transform.Position);
        if (effect == null) return null;
        effect.parent = obj;
        effect.m_Offset = pos;
        effect.Play(scale, play);
        effect.bIsParentRoation = bIsParentRoation;
        effect.autoDestory = autoDie;
        return effect;
    }

    /// <summary>The newest free instance of the id, made when none is free; none for an id the table lacks.</summary>
    public GameEffect? GetEffect(int effectid, Vector3 worldPos)
    {
        if (!effectPool.TryGetValue(effectid, out var list)) return null;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.IsAlive() || !e.SceneObject.IsAlive())
            {
                list.RemoveAt(i);
                continue;
            }
            if (!e.SceneObject.ActiveSelf) return e;
        }
        return CreateEffect(ConfigManager.mConfEffectManager!.GetData(effectid));
    }

    /// <summary>A new free instance of the row's template, under "GameEffectRoot".</summary>
    public GameEffect? CreateEffect(conf_effect conf)
    {
        var key = TemplateKey(conf.file_path);
        var template = ResManager.GetResource<ObjectTemplate>(key);
        if (template == null)
        {
            LogHelper.LogError("cant find file ! : {0}", key);
            return null;
        }
        if (!GameEffectRoot.IsAlive()) GameEffectRoot = new SceneObject(RootName);
        var obj = SceneObject.Instantiate(template);
        var effect = obj.AddMissComponent<GameEffect>();
        effect.Init(conf);
        obj.Transform.SetParent(GameEffectRoot.Transform, keepWorld: false);
        if (!effectPool.TryGetValue(conf.id, out var list)) effectPool[conf.id] = list = new List<GameEffect>();
        list.Add(effect);
        return effect;
    }

    /// <summary>Templates in the automatically loaded folders are addressed by their last path segment.</summary>
    internal static string TemplateKey(string filePath)
    {
        if (!filePath.Contains("autoload", StringComparison.Ordinal) && !filePath.Contains("AutoLoad", StringComparison.Ordinal))
            return filePath;
        return filePath[(filePath.LastIndexOf('/') + 1)..];
    }

    /// <summary>
    /// Attaches an instance of each id to <paramref name="tagetObj"/>, unplayed, and returns the particle
    /// systems of their direct children (an empty entry for a child without one). The caller drives them;
    /// the instances follow the object and never hide by themselves.
    /// </summary>
    public List<ParticleSystem?> CreateEffectList(SceneObject tagetObj, int[] idAry)
    {
        var result = new List<ParticleSystem?>();
        foreach (var id in idAry)
        {
            var effect = AddEffect(id, tagetObj, Vector3.Zero, 1f, false, false, false);
            if (effect == null) continue;
            foreach (var child in effect.Transform.Children) result.Add(child.GetComponent<ParticleSystem>());
        }
        return result;
    }

    /// <summary>
    /// Shows variant <paramref name="blend"/> of a knife light: the variants are the direct children of the
    /// effect, gathered into the caller's list on the first call and reused after it.
    /// </summary>
    public void PlayKinfeLight(SceneObject tagetObj, List<ParticleSystem?> mKinfeLightList, int blend, int id, bool bIsParentRoation = true)
    {
        // A scene change destroys the instances the list points at; gather them anew then.
        if (mKinfeLightList.Exists(ps => ps is { IsDestroyed: true })) mKinfeLightList.Clear();
        if (mKinfeLightList.Count == 0)
        {
            var effect = AddEffect(id, tagetObj, Vector3.Zero, 1f, false, false, false);
            if (effect == null) return;
            effect.bIsParentRoation = bIsParentRoation;
            foreach (var child in effect.Transform.Children)
            {
                mKinfeLightList.Add(child.GetComponent<ParticleSystem>());
                child.SceneObject.SetActive(false);
            }
            if (blend >= 0 && blend < mKinfeLightList.Count && mKinfeLightList[blend] is { } first)
            {
                first.SceneObject.SetActive(true);
                first.Play();
                return;
            }
        }
        else
        {
            foreach (var ps in mKinfeLightList) ps?.SceneObject.SetActive(false);
            if (blend >= 0 && blend < mKinfeLightList.Count && mKinfeLightList[blend] is { } shown)
            {
                shown.SceneObject.SetActive(true);
                shown.Transform.Parent?.SceneObject.SetActive(true);
                shown.Play();
                return;
            }
        }
        LogHelper.LogError("blend:{0}  {1} {2}", blend, mKinfeLightList.Count,
            mKinfeLightList.Count > 0 ? mKinfeLightList[0]?.SceneObject : null);
    }
}
