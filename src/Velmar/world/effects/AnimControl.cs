/*
 * Stores an asset key that AddController later loads and assigns, so the key must be set first.
 */
using Platform.Animation;
using Platform.Engine;

/// <summary>Gives its animator a controller loaded by asset key.</summary>
public class AnimControl : Behaviour
{
    public Animator? animator;
    public string controllerUrl = "";

    public void SetControllerUrl(string url) => controllerUrl = url;

    public void AddController()
    {
        var controller = ResManager.GetResource<RuntimeAnimatorController>(controllerUrl);
        // The load above runs even without a live animator.
        if (animator.IsAlive()) animator.Controller = controller;
    }
}
