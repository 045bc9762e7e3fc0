using System.Collections;
using Platform.Animation;
using Platform.Content;
using Platform.Engine;

/// <summary>Swaps an animator's clips for a model's own, loaded by action name.</summary>
public static class AnimatorOverrideUtils
{
    public static readonly string PrePath = "Prefabs/Mark/AnimationClips/";

    /// <summary>Progress of the override in progress: clips handled, and clips asked for.</summary>
    public static int num;
    public static int total;

    /// <summary>Loads a clip asset by key; tests put their own here.</summary>
    internal static Func<string, object?>? LoadAsset = LoadClip;

    // Through the resource API (one reference per clip, kept by the override). Content carries clips
    // as JSON text, which becomes the clip here.
    private static object? LoadClip(string key) => ResManager.GetResource<object>(key) switch
    {
        TextAsset text => AnimationClip.FromJson(text.Text),
        var asset => asset,
    };

    /// <summary>
    /// Run by a component across frames: after this frame ends, builds an override of the animator's
    /// controller with the clip at PrePath + model + "/" + action for each action, and puts it on once
    /// every action has been handled. Missing clips are left as they were.
    /// </summary>
    public static IEnumerator OverrideAnimator(Animator animator, string modelName, string[] actionNames)
    {
        yield return Wait.EndOfFrame;
        if (!animator.IsAlive() || actionNames == null || actionNames.Length == 0) yield break;
        var over = new AnimatorOverrideController(animator.Controller);
        total = actionNames.Length;
        // Counted locally so that a failed run cannot leave a stale count for the next one.
        var handled = 0;
        num = 0;
        foreach (var action in actionNames)
        {
            object? asset = null;
            try
            {
                asset = LoadAsset?.Invoke(PrePath + modelName + "/" + action);
            }
            catch (Exception ex)
            {
                // A missing or unreadable clip leaves that action as it was.
                LogHelper.LogException(ex);
            }
            if (asset is AnimationClip clip) over[action] = clip;
            handled++;
            num = handled;
            if (handled == total)
            {
                animator.Controller = over;
                num = 0;
            }
        }
    }

    internal static void Reset()
    {
        LoadAsset = LoadClip;
        num = 0;
        total = 0;
    }
}
