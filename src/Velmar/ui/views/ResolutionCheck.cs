using Platform.Engine;

namespace MFrameWork;

/// <summary>Aspect-ratio tests of the screen: the long side over the short side, within ±0.05 (ends excluded).</summary>
public static class ResolutionCheck
{
    private const double Tolerance = 0.05;

    public static bool IsPadResolution() => InAspectRange(4f / 3f);

    public static bool IsPhone15Resolution() => InAspectRange(1.5f);

    public static bool IsPhoneResolution() => InAspectRange(16f / 9f);

    public static bool IsiPhoneXResolution() => InAspectRange(2.1653333f);

    // The bases are single-precision numbers compared in double precision, as the screen's ratio is.
    public static bool InAspectRange(float dstAspectRatio)
    {
        var ratio = GetAspectRatio();
        return ratio > dstAspectRatio - Tolerance && ratio < dstAspectRatio + Tolerance;
    }

    public static double GetAspectRatio()
    {
        double w = Screen.Width, h = Screen.Height;
        return w > h ? w / h : h / w;
    }
}
