using System.Numerics;
using Platform.Engine;
using Platform.EngineUI;
using Platform.Graphics;
using Platform.Tween;

namespace DAvav;

/// <summary>
/// A health bar the script module hangs over a creature: a background and a health fill and, when the bar
/// has them, a shield background, a lagging shield fill and a shield fill that drops at once. It keeps a
/// fixed yaw of 180 degrees in the world so that it faces the fight camera. The images are bound by path
/// under the child "Canvas" on the first enabling.
/// </summary>
public class LBloodStrip : Behaviour
{
    private const string GreenSprite = "sprites/common/血条绿色";
    private const string RedSprite = "sprites/common/血条红色";

    public Transform? m_canvas;
    private CanvasImage? m_bg;
    private CanvasImage? m_baseBar;
    private CanvasImage? m_hpBar;
    private CanvasImage? m_HuDunbg;
    private CanvasImage? m_HuDunbaseBar;
    private CanvasImage? m_HuDunhpBar;
    private bool IsonHunDun;
    private bool m_isInitCommpent;
    private float angleY = 180f;
    // The health fill jumps at once, so nothing starts this tween; it is killed where a health tween would be.
#pragma warning disable CS0649
    private TweenHandle? m_HpChangeTw;
#pragma warning restore CS0649
    private TweenHandle? m_HudunChangeTw;

    // Each sprite is loaded once per bar and its reference given back when the bar goes, so switching
    // colours does not pile up references on the two keys.
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    protected override void OnEnabled()
    {
        InitCommpent();
        angleY = 180f;
        Transform.EulerAnglesWorld = new Vector3(0f, angleY, 0f);
    }

    protected override void OnDisabled()
    {
        m_HpChangeTw?.Kill();
        m_HudunChangeTw?.Kill();
    }

    protected override void OnDestroyed()
    {
        foreach (var key in _sprites.Keys) ResManager.Release(key);
        _sprites.Clear();
    }

    protected override void OnLateFrame() => LateUpdate();

    /// <summary>Turns the bar back to its fixed yaw when something turned it.</summary>
    public void LateUpdate()
    {
        if (Transform.EulerAnglesWorld.Y != angleY) Transform.EulerAnglesWorld = new Vector3(0f, angleY, 0f);
    }

    private void InitCommpent()
    {
        if (m_isInitCommpent) return;
        m_isInitCommpent = true;
        m_canvas = Transform.Find("Canvas");
        m_bg = Transform.FindCommpent<CanvasImage>("Canvas/Img_Bg");
        m_baseBar = Transform.FindCommpent<CanvasImage>("Canvas/Img_BaseBar");
        m_hpBar = Transform.FindCommpent<CanvasImage>("Canvas/Img_HpBar");
        m_hpBar?.SceneObject.SetActive(false);
        m_HuDunbg = Transform.FindCommpent<CanvasImage>("Canvas/Img_hudunBg");
        IsonHunDun = m_HuDunbg != null;
        if (!IsonHunDun) return;
        m_HuDunbaseBar = Transform.FindCommpent<CanvasImage>("Canvas/Img_hudunBaseBar");
        m_HuDunhpBar = Transform.FindCommpent<CanvasImage>("Canvas/Img_hudunHpBar");
        SetHudunEnd(false);
    }

    private bool IsGone => IsDestroyed || !SceneObject.IsAlive();

    private void Wake()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        InitCommpent();
    }

    /// <summary>The health fill shows <paramref name="per"/> at once (<paramref name="time"/> is not used).</summary>
    public void ShowHp(float per, float time)
    {
        if (IsGone) return;
        Wake();
        m_HpChangeTw?.Kill();
        if (m_baseBar.IsAlive()) m_baseBar.FillAmount = per;
    }

    /// <summary>The shield fill shows <paramref name="per"/> at once; the lagging fill slides there over <paramref name="time"/> real seconds.</summary>
    public void ShowHudun(float per, float time)
    {
        if (IsGone) return;
        InitCommpent();
        if (!IsonHunDun) return;
        Wake();
        m_HudunChangeTw?.Kill();
        if (m_HuDunhpBar.IsAlive()) m_HuDunhpBar.FillAmount = per;
        var from = m_HuDunbaseBar.IsAlive() ? m_HuDunbaseBar.FillAmount : per;
        m_HudunChangeTw = Tweens.To(() => from, v =>
            {
                from = v;
                if (m_HuDunbaseBar.IsAlive()) m_HuDunbaseBar.FillAmount = v;
            }, per, time)
            .SetUnscaled()
            .SetTarget(this);
    }

    public void SetHudunEnd(bool ison)
    {
        if (!IsonHunDun) return;
        Show(m_HuDunbg, ison);
        Show(m_HuDunbaseBar, ison);
        Show(m_HuDunhpBar, ison);
    }

    /// <summary>Green health when <paramref name="ison"/>, else red.</summary>
    public void SetHpBarSprite(bool ison)
    {
        var key = ison ? GreenSprite : RedSprite;
        // Content keeps a sprite as its picture: the whole texture is the sprite.
        if (!_sprites.TryGetValue(key, out var sprite)) _sprites[key] = sprite = Sprite.Create(ResManager.GetResource<Texture2D>(key));
        if (m_baseBar.IsAlive()) m_baseBar.Sprite = sprite;
    }

    public void SetHpGameActive(bool ison)
    {
        Show(m_bg, ison);
        Show(m_baseBar, ison);
    }

    public void SetLookAtActive(bool isActive) { }

    public void SetLookAt(bool isTrue) { }

    private static void Show(CanvasImage? image, bool visible)
    {
        if (image.IsAlive()) image.SceneObject.SetActive(visible);
    }
}
