using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// The CPU form of "Velmar/AnimMap": clips baked into one texture, clip i the i-th strip from the top with
/// its "_FrameCount" frames side by side, played from the clock ("_Time".y) from "_OffsetTime" over
/// "_AnimLen" seconds, or held at "_LastFrameTime" once a clip has ended; "_FlipX" mirrors, "_MainColor"
/// tints and texels whose noise lies below "_DissolveThreshold" vanish.
/// </summary>
internal sealed class BakedClipKernel : ShaderKernel
{
    public override Color Shade(in Fragment fragment, DrawContext draw)
    {
        var p = draw.Properties;
        var uv = ClipUv(fragment.Uv, p.GetFloat("_FrameCount", 1f), p.GetFloat("_ClipCount", 1f), p.GetFloat("_TextureIndex"),
            Phase(Shader.GetGlobalVector(Shader.TimeProperty).Y, p.GetFloat("_OffsetTime"), p.GetFloat("_AnimLen", 1f), p.GetFloat("_LastFrameTime")),
            p.GetFloat("_FlipX") > 0.5f);
        var c = draw.MainTexture.Sample(uv.X, uv.Y) * p.GetColor("_MainColor", Color.White) * fragment.Color;
        return Noise(fragment.Uv) < p.GetFloat("_DissolveThreshold") ? c.WithAlpha(0f) : c;
    }

    /// <summary>How far through its pass the clip is, in [0, 1).</summary>
    internal static float Phase(float time, float offset, float length, float held)
    {
        if (held > 0f) return held;
        var x = (time - offset) / MathF.Max(length, 0.0001f);
        return x - MathF.Floor(x);
    }

    /// <summary>The texture coordinates of a quad's point in the frame the phase falls on.</summary>
    internal static Vector2 ClipUv(Vector2 uv, float frameCount, float clipCount, float clip, float phase, bool flip)
    {
        var frames = MathF.Max(frameCount, 1f);
        var clips = MathF.Max(clipCount, 1f);
        var frame = MathF.Min(MathF.Floor(phase * frames), frames - 1f);
        var u = flip ? 1f - uv.X : uv.X;
        return new Vector2((u + frame) / frames, (uv.Y + (clips - 1f - clip)) / clips);
    }

    // The same cell noise as the window's shader: 64 cells across the quad.
    private static float Noise(Vector2 uv)
    {
        var v = MathF.Sin(MathF.Floor(uv.X * 64f) * 12.9898f + MathF.Floor(uv.Y * 64f) * 78.233f) * 43758.5453f;
        return v - MathF.Floor(v);
    }
}
