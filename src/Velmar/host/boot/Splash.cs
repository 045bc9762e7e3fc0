using Platform.Engine;
using Platform.EngineUI;
using Platform.Tween;

/// <summary>
/// The first scene's driver: fades the logo in over a second, then loads "Login" beside "Splash". Its
/// object is held inactive by the start gate until the publisher SDK has started.
/// </summary>
public class Splash : Behaviour
{
    private const float FadeSeconds = 1f;

    /// <summary>The last splash that started; a destroyed one counts as none.</summary>
    public static Splash? Instance { get; set; }

    public CanvasImage? logos;
    public SceneObject? canvas;
    public bool isSkip;

    protected override void OnStart()
    {
        Instance = this;
        SetLogo(new Color(1f, 1f, 1f, 0f));
        GameManager.Init();
        FadeLogo(1f, () => GameManager.LoadLocalScene(BootScenes.Login, LoadSceneMode.Additive, true, null));
    }

    /// <summary>Fades the logo to transparent white over a second, then calls <paramref name="cb"/>.</summary>
    public void LogoFadeOut(Action? cb) => FadeLogo(0f, cb);

    private void FadeLogo(float alpha, Action? done)
    {
        if (!logos.IsAlive())
        {
            done?.Invoke();
            return;
        }
        var image = logos!;
        var start = image.Color;
        Tweens.To(() => 0f, t => SetLogo(Color.Lerp(start, new Color(1f, 1f, 1f, alpha), t)), 1f, FadeSeconds)
            .SetEase(Ease.Linear).SetTarget(image).OnComplete(done);
    }

    private void SetLogo(Color color)
    {
        if (logos.IsAlive()) logos!.Color = color;
    }
}

/// <summary>A logo of the splash sequence.</summary>
public class LogoInfo
{
    public float time;
    public SceneObject? logoGo;
    public string type = "";

    public LogoInfo(float time, SceneObject? logoGo, string type)
    {
        this.time = time;
        this.logoGo = logoGo;
        this.type = type;
    }
}
