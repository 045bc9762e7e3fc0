using System.Collections;
using Platform.Engine;
using Platform.Graphics;

/// <summary>
/// Blurred copies of what a set of cameras shows, as backgrounds of pop-up views: the cameras are drawn
/// into a temporary target at the end of the frame, read back, blurred on the main thread with running-mean
/// passes and pushed onto a stack from which hand-outs take the newest. One persistent component runs the
/// routines; a popped texture belongs to whoever took it.
/// </summary>
public class GaoSiTex : Behaviour
{
    private const float ReferenceWidth = 1080f, ReferenceHeight = 2160f;

    public static GaoSiTex? m_Root;

    /// <summary>Finished blurred textures, newest on top.</summary>
    public static Stack<Texture2D> m_GosiTexStack = new();

    /// <summary>Blur rounds per texture; each round is a horizontal then a vertical pass.</summary>
    public static int m_RunNum = 2;

    /// <summary>The temporary target of the capture in progress.</summary>
    public RenderTexture? rt;

    static GaoSiTex() => Player.RegisterReset(() =>
    {
        m_Root = null;
        m_GosiTexStack = new Stack<Texture2D>();
    });

    /// <summary>Makes the persistent object "GaoSiTex" with its component, once.</summary>
    public static void Init()
    {
        if (m_Root.IsAlive()) return;
        var go = new SceneObject("GaoSiTex");
        EngineObject.KeepAcrossLoads(go);
        m_Root = go.AddComponent<GaoSiTex>();
    }

    /// <summary>
    /// Starts a blurred capture of <paramref name="cmr"/> at <paramref name="size"/> reference pixels (of
    /// 1080 × 2160), scaled to the UI root's size; <paramref name="action"/> gets the texture that also stays on the stack.
    /// </summary>
    public static void CreateTexture(Camera?[] cmr, Vector2Int size, Action<Texture2D>? action)
    {
        Init();
        var (width, height) = CaptureSize(size);
        m_Root!.StartRoutine(m_Root.Create(cmr, width, height, action));
    }

    /// <summary>Hands the newest blurred texture to <paramref name="action"/>, waiting for one when the stack is empty.</summary>
    public static void UseTexture(Action<Texture2D>? action)
    {
        Init();
        m_Root!.StartRoutine(HandOut(action));
    }

    /// <summary>
    /// The capture size for a size in reference pixels. A side that truncates to 0 is kept at 1: a target
    /// of no pixels cannot be drawn, the capture would never finish and every hand-out would wait for ever.
    /// </summary>
    internal static (int Width, int Height) CaptureSize(Vector2Int size)
    {
        var width = (int)(UIManager.adaptiveResolutionX / ReferenceWidth * size.X);
        var height = (int)(UIManager.adaptiveResolutionY / ReferenceHeight * size.Y);
        return (Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>Destroys every texture still on the stack.</summary>
    public void DestroyAllQueue()
    {
        while (m_GosiTexStack.Count > 0) DestroyNow(m_GosiTexStack.Pop());
    }

    /// <summary>The capture alone, now and unblurred, of <paramref name="rect"/>.</summary>
    public Texture2D CaptureScreenshot2(Camera?[] cmrs, Rect rect)
    {
        var width = Math.Max(1, (int)rect.Width);
        var height = Math.Max(1, (int)rect.Height);
        return Capture(cmrs, width, height);
    }

    private IEnumerator Create(Camera?[] cmr, int width, int height, Action<Texture2D>? action)
    {
        yield return Wait.EndOfFrame;
        Texture2D? texture = null;
        yield return StartRoutine(CaptureRoutine(cmr, width, height, t => texture = t));
        if (texture == null) yield break;
        var colors = texture.GetPixels();
        var rounds = new List<Routine>();
        for (var i = 0; i < m_RunNum; i++) rounds.Add(StartRoutine(BlurRound(texture, colors)));
        foreach (var round in rounds) yield return round;
        m_GosiTexStack.Push(texture);
        action?.Invoke(texture);
    }

    private IEnumerator CaptureRoutine(Camera?[] cmr, int width, int height, Action<Texture2D> done)
    {
        done(Capture(cmr, width, height));
        yield break;
    }

    private Texture2D Capture(Camera?[] cameras, int width, int height)
    {
        rt = RenderTexture.GetTemporary(width, height, 8);
        foreach (var camera in cameras)
        {
            if (!camera.IsAlive()) continue;
            camera.TargetTexture = rt;
            camera.Render();
        }
        RenderTexture.Active = rt;
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false, "GaoSiTex");
        texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        texture.Apply();
        foreach (var camera in cameras)
            if (camera.IsAlive()) camera.TargetTexture = null;
        RenderTexture.Active = null;
        RenderTexture.ReleaseTemporary(rt);
        rt = null;
        return texture;
    }

    private static IEnumerator BlurRound(Texture2D texture, Color[] colors)
    {
        BlurHorizontal(colors, texture.Width, texture.Height);
        Upload(texture, colors);
        BlurVertical(colors, texture.Width, texture.Height);
        Upload(texture, colors);
        yield break;
    }

    private static void Upload(Texture2D texture, Color[] colors)
    {
        texture.SetPixels(colors);
        texture.Apply();
    }

    private static IEnumerator HandOut(Action<Texture2D>? action)
    {
        // Another hand-out may take the last texture in the frame this one wakes: then it waits again.
        do yield return Wait.Until(() => m_GosiTexStack.Count > 0);
        while (m_GosiTexStack.Count == 0);
        var texture = m_GosiTexStack.Pop();
        if (action != null && texture.IsAlive()) action(texture);
        yield return null;
    }

    // ---- the blur ---------------------------------------------------------------------------------

    /// <summary>One running-mean pass along every row, radius width / 15; alpha becomes 1.</summary>
    internal static void BlurHorizontal(Color[] pixels, int width, int height)
    {
        for (var row = 0; row < height; row++) RunningMean(pixels, row * width, 1, width, width / 15);
    }

    /// <summary>One running-mean pass along every column, radius height / 50; alpha becomes 1.</summary>
    internal static void BlurVertical(Color[] pixels, int width, int height)
    {
        for (var column = 0; column < width; column++) RunningMean(pixels, column, width, height, height / 50);
    }

    /// <summary>
    /// A running mean of radius <paramref name="r"/> over <paramref name="length"/> pixels from
    /// <paramref name="start"/>, <paramref name="stride"/> apart, with the window growing at the start and
    /// shrinking at the end. It works in place on purpose: the pixel leaving the window is read after it
    /// has taken its blurred value, which smears the picture a little further than a true box mean (the
    /// look the backgrounds were made for). Only red, green and blue are carried.
    /// </summary>
    private static void RunningMean(Color[] p, int start, int stride, int length, int r)
    {
        float mr = 0f, mg = 0f, mb = 0f;
        for (var k = 0; k <= r; k++)
        {
            var c = p[start + k * stride];
            mr += c.R / (r + 1);
            mg += c.G / (r + 1);
            mb += c.B / (r + 1);
        }
        p[start] = new Color(mr, mg, mb, 1f);
        float full = 2 * r + 1;
        for (var j = 1; j < length; j++)
        {
            if (j <= r)
            {
                var enter = p[start + (j + r) * stride];
                float keep = r + j, count = r + j + 1;
                mr = (mr * keep + enter.R) / count;
                mg = (mg * keep + enter.G) / count;
                mb = (mb * keep + enter.B) / count;
            }
            else if (j <= length - r - 1)
            {
                var enter = p[start + (j + r) * stride];
                var leave = p[start + (j - r - 1) * stride];
                mr += (enter.R - leave.R) / full;
                mg += (enter.G - leave.G) / full;
                mb += (enter.B - leave.B) / full;
            }
            else
            {
                var leave = p[start + (j - r - 1) * stride];
                float keep = length + r - j + 1, count = length + r - j;
                mr = (mr * keep - leave.R) / count;
                mg = (mg * keep - leave.G) / count;
                mb = (mb * keep - leave.B) / count;
            }
            p[start + j * stride] = new Color(mr, mg, mb, 1f);
        }
    }
}
