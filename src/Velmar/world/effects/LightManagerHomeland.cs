/*
 * Registers its renderer lists with the base manager on creation, so the inherited switches reach
 * them, then copies moving lights' positions into their groups' materials each frame while the
 * lights are open.
 */
using Platform.Engine;
using Platform.Graphics;

/// <summary>The homeland's night lights: seven groups, three of them following moving lights.</summary>
public class LightManagerHomeland : LightManagerBase
{
    public List<Renderer> DdHomeRendererList = new();
    public List<Renderer> KitchenRendererList = new();
    public List<Renderer> ManufactureRendererList = new();
    public List<Renderer> FishPondRendererList = new();
    public List<Renderer> PavilionRendererList = new();
    public List<Renderer> HomeLandFloorRendererList = new();
    public List<Renderer> KitchenMoveLightRendererList = new();
    public Transform? mKitchenMoveLight;
    public Transform? mFishPondMoveLight;
    public Transform? mKitchenInsideMoveLight;

    /// <summary>
    /// The outer list holds references: renderers added later are still switched, but a list
    /// assigned to a field afterwards is not.
    /// </summary>
    protected override void OnCreate() =>
        mAlllLight = new List<List<Renderer>>
        {
            DdHomeRendererList, KitchenRendererList, ManufactureRendererList, FishPondRendererList, PavilionRendererList,
            HomeLandFloorRendererList, KitchenMoveLightRendererList,
        };

    protected override void OnFrame()
    {
        // A timed close clears isOpen at once, so positions stay frozen during the fade.
        if (!isOpen) return;
        if (mKitchenMoveLight.IsAlive()) SetLight(KitchenMoveLightRendererList, mKitchenMoveLight.Position);
        if (mFishPondMoveLight.IsAlive()) SetLight(FishPondRendererList, mFishPondMoveLight.Position);
        if (mKitchenInsideMoveLight.IsAlive()) SetLight(KitchenRendererList, mKitchenInsideMoveLight.Position);
    }

    public override void OpenAllLight(List<string>? filtrationList)
    {
        base.OpenAllLight(filtrationList);
        if (mKitchenMoveLight.IsAlive() && mKitchenMoveLight.SceneObject.ActiveSelf) return;
        // Must follow the base call: SetIntensity kills the one-second tween just started there,
        // which would otherwise light this group without its moving light.
        foreach (var r in KitchenMoveLightRendererList) SetIntensity(r, 0f);
    }
}
