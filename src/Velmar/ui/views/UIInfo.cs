using Platform.Tween;
using Platform.UI;

/// <summary>A flash record of one UI component: its place, and a fade that blinks it until ended.</summary>
public class UIInfo
{
    public static readonly UIInfo empty = new();

    public UiObject? com;
    public UiComponent? parent;
    public int index;

    private TweenHandle? _flash;
    private float _alpha = 1f;

    public void Init(UiObject component)
    {
        com = component;
        parent = component.Parent;
        index = component.ChildIndex;
        _alpha = component.Alpha;
    }

    /// <summary>Fades towards 0.5 in 0.5 s and back, without end, on unscaled time.</summary>
    public void FlashBegin()
    {
        if (com == null) return;
        _flash = com.TweenFade(0.5f, 0.5f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo).SetUnscaled()
            .OnComplete(() => _flash = null);
    }

    /// <summary>Ends a running flash and gives the component its saved alpha back.</summary>
    public void FlashEnd()
    {
        if (_flash == null) return;
        TweenerManager.KillTween(_flash);
        _flash = null;
        if (com is { IsDisposed: false }) com.Alpha = _alpha;
    }
}
