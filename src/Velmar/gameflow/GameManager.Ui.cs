using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

/// <summary>What the service object keeps and does for the UI: the two preloaded fonts and dropping a UI object.</summary>
public partial class GameManager
{
    /// <summary>The UI fonts the start-up preloads ("UI/SourceHanSansCN-Medium", "UI/SourceHanSerifCN-Heavy"); none before.</summary>
    public static Font? SourceHanSansCN_Medium;

    public static Font? SourceHanSerifCN_Heavy;

    /// <summary>Destroys the scene object of a UI object's display object, then frees the display object and the UI object.</summary>
    public static void DestoryGObject(UiObject? obj)
    {
        if (obj == null) return;
        var scene = obj.DisplayObject.SceneObject;
        if (scene.IsAlive()) EngineObject.Destroy(scene);
        obj.Dispose();
    }
}
