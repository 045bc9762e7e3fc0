using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;

/// <summary>
/// Gives an engine text of an object template its font by path when the object is made: the two fonts
/// the start-up preloads come from the service object, any other from the asset layer.
/// </summary>
public class fontSetter : Behaviour
{
    public const string MediumFont = "UI/SourceHanSansCN-Medium";
    public const string HeavyFont = "UI/SourceHanSerifCN-Heavy";

    public string fontUrl = MediumFont;

    /// <summary>The text to set; the object's own when none is set.</summary>
    public CanvasText? text;

    protected override void OnCreate()
    {
        if (!text.IsAlive()) text = SceneObject.GetComponent<CanvasText>();
        if (!text.IsAlive()) return;
        text!.Font = fontUrl switch
        {
            MediumFont => GameManager.SourceHanSansCN_Medium,
            HeavyFont => GameManager.SourceHanSerifCN_Heavy,
            _ => ResManager.GetResource<Font>(fontUrl),
        };
    }
}
