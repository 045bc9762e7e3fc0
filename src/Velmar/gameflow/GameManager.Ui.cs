using System.Text;
using Platform.Engine;
using Platform.Graphics;
using Platform.UI;

/// <summary>What the service object keeps and does for the UI: the two preloaded fonts, text widths and dropping a UI object.</summary>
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

    /// <summary>
    /// The width in pixels of one line of text at a size: the sum of the characters' advances, in the
    /// given font or the default UI font. Without either there is nothing to measure with.
    /// </summary>
    public virtual float GetStringWidthByFont(string str, int size, Font? font = null)
    {
        font ??= SourceHanSansCN_Medium
                 ?? throw new InvalidOperationException("GameManager.GetStringWidthByFont: no font was given and the UI font is not loaded.");
        var width = 0f;
        foreach (var rune in (str ?? "").EnumerateRunes()) width += font.GetCharacterAdvance(rune, size);
        return width;
    }
}
