using System.Runtime.ExceptionServices;
using Platform.Engine;
using Platform.Graphics;

public static partial class UStaticFuncs
{
    /// <summary>One slice of result rows: [start, end).</summary>
    public class ThreadData
    {
        public int start;
        public int end;

        public ThreadData(int s, int e)
        {
            start = s;
            end = e;
        }
    }

    // Scratch state of the threaded scaler, shared by the caller and its workers for one scaling.
    private static Color[] texColors = Array.Empty<Color>();
    private static Color[] newColors = Array.Empty<Color>();
    private static int w;
    private static int h;
    private static int w2;
    private static float ratioX;
    private static float ratioY;
    private static int finishCount;
    private static object? mutex;
    private static Exception? sliceFault;
    private static readonly object ScaleGate = new();

    private static Texture2D? _scaled;

    /// <summary>How many slices a scaling may use at most; the processor count unless a test says otherwise.</summary>
    internal static Func<int> ScaleCores = static () => Environment.ProcessorCount;

    /// <summary>Called at the start of every slice (tests use it to make a slice fail).</summary>
    internal static Action<ThreadData>? SliceStarting;

    /// <summary>Resizes <paramref name="tex"/> in place, each new pixel taken from the nearest source pixel.</summary>
    public static void ScalePoint(Texture2D tex, int newWidth, int newHeight) => ThreadedScale(tex, newWidth, newHeight, false);

    /// <summary>Resizes <paramref name="tex"/> in place, each new pixel blended from the four around it.</summary>
    public static void ScaleBilinear(Texture2D tex, int newWidth, int newHeight) => ThreadedScale(tex, newWidth, newHeight, true);

    /// <summary>
    /// The rows of the new picture are split over worker threads and the calling thread, which waits for
    /// them all. A failing slice still counts itself as ended, so the wait always ends; its error then
    /// reaches the caller and the texture stays as it was.
    /// </summary>
    private static void ThreadedScale(Texture2D tex, int newWidth, int newHeight, bool bilinear)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (newWidth <= 0 || newHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(newWidth), $"A texture needs a positive size, not {newWidth}x{newHeight}.");
        // The scratch state is shared: one scaling at a time, whichever thread asks.
        lock (ScaleGate)
        {
            texColors = tex.GetPixels();
            newColors = new Color[newWidth * newHeight];
            w = tex.Width;
            h = tex.Height;
            w2 = newWidth;
            if (bilinear)
            {
                ratioX = 1.0f / ((float)newWidth / (w - 1));
                ratioY = 1.0f / ((float)newHeight / (h - 1));
            }
            else
            {
                ratioX = (float)w / newWidth;
                ratioY = (float)h / newHeight;
            }
            var cores = Math.Max(1, Math.Min(ScaleCores(), newHeight));
            finishCount = 0;
            sliceFault = null;
            mutex ??= new object();

            ParameterizedThreadStart entry = bilinear ? BilinearScale : PointScale;
            if (cores > 1)
            {
                var slice = newHeight / cores;
                for (var i = 0; i < cores - 1; i++)
                {
                    var worker = new Thread(entry) { IsBackground = true, Name = "TextureScale" };
                    worker.Start(new ThreadData(slice * i, slice * (i + 1)));
                }
                entry(new ThreadData(slice * (cores - 1), newHeight));
                while (true)
                {
                    lock (mutex)
                        if (finishCount >= cores) break;
                    Thread.Sleep(1);
                }
            }
            else
            {
                entry(new ThreadData(0, newHeight));
            }

            var result = newColors;
            var fault = sliceFault;
            texColors = Array.Empty<Color>();
            newColors = Array.Empty<Color>();
            sliceFault = null;
            if (fault != null) ExceptionDispatchInfo.Capture(fault).Throw();

            tex.Resize(newWidth, newHeight);
            tex.SetPixels(result);
            tex.Apply();
        }
    }

    /// <summary>Entry of a nearest-pixel slice (a <see cref="ThreadData"/>).</summary>
    public static void PointScale(object? obj) => RunSlice(obj, PointRows);

    /// <summary>Entry of a bilinear slice (a <see cref="ThreadData"/>).</summary>
    public static void BilinearScale(object? obj) => RunSlice(obj, BilinearRows);

    private static void RunSlice(object? obj, Action<ThreadData> rows)
    {
        try
        {
            var td = (ThreadData)obj!;
            SliceStarting?.Invoke(td);
            rows(td);
        }
        catch (Exception ex)
        {
            lock (mutex ??= new object()) sliceFault ??= ex;
        }
        finally
        {
            lock (mutex ??= new object()) finishCount++;
        }
    }

    private static void PointRows(ThreadData td)
    {
        var last = texColors.Length - 1;
        for (var y = td.start; y < td.end; y++)
        {
            var rowStart = (int)(ratioY * y) * w;
            var yw = y * w2;
            for (var x = 0; x < w2; x++)
            {
                // Very large pictures can round the index one past the last pixel.
                var index = (int)(float)(rowStart + ratioX * x);
                newColors[yw + x] = texColors[Math.Min(index, last)];
            }
        }
    }

    private static void BilinearRows(ThreadData td)
    {
        // Neighbours past the last column or row repeat it, so pictures one pixel wide or high work too.
        var lastX = w - 1;
        var lastY = h - 1;
        for (var y = td.start; y < td.end; y++)
        {
            var fy = ratioY * y;
            var yFloor = (int)MathF.Floor(fy);
            var y1 = Math.Min(yFloor, lastY) * w;
            var y2 = Math.Min(yFloor + 1, lastY) * w;
            var yLerp = fy - yFloor;
            var yw = y * w2;
            for (var x = 0; x < w2; x++)
            {
                var fx = ratioX * x;
                var xFloor = (int)MathF.Floor(fx);
                var xa = Math.Min(xFloor, lastX);
                var xb = Math.Min(xFloor + 1, lastX);
                var xLerp = fx - xFloor;
                var top = ColorLerpUnclamped(texColors[y1 + xa], texColors[y1 + xb], xLerp);
                var bottom = ColorLerpUnclamped(texColors[y2 + xa], texColors[y2 + xb], xLerp);
                newColors[yw + x] = ColorLerpUnclamped(top, bottom, yLerp);
            }
        }
    }

    private static Color ColorLerpUnclamped(Color c1, Color c2, float value) => new(
        c1.R + (c2.R - c1.R) * value,
        c1.G + (c2.G - c1.G) * value,
        c1.B + (c2.B - c1.B) * value,
        c1.A + (c2.A - c1.A) * value);

    /// <summary>
    /// The shared scratch texture (RGB, 8 bits a channel) filled with <paramref name="source"/> sampled
    /// bilinearly; the next call overwrites it, and a call with another size replaces it.
    /// </summary>
    public static Texture2D ScaleTexture(Texture2D source, int targetWidth, int targetHeight)
    {
        if (!_scaled.IsAlive() || _scaled.Width != targetWidth || _scaled.Height != targetHeight)
        {
            EngineObject.DestroyNow(_scaled);
            _scaled = new Texture2D(targetWidth, targetHeight, TextureFormat.RGB24, "ScaledTexture");
        }
        Sample(source, _scaled);
        return _scaled;
    }

    internal static void Sample(Texture2D source, Texture2D target)
    {
        var tw = target.Width;
        var th = target.Height;
        var pixels = new Color[tw * th];
        for (var i = 0; i < th; i++)
            for (var j = 0; j < tw; j++)
                pixels[i * tw + j] = source.GetPixelBilinear((float)j / tw, (float)i / th);
        target.SetPixels(pixels);
        target.Apply();
    }

    internal static void ResetTextureScale()
    {
        _scaled = null;
        texColors = Array.Empty<Color>();
        newColors = Array.Empty<Color>();
        ScaleCores = static () => Environment.ProcessorCount;
        SliceStarting = null;
    }
}
