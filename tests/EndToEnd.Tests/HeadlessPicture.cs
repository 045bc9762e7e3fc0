using Platform.Engine;
using Platform.Graphics;

namespace EndToEnd.Tests;

/// <summary>What a sample looks like drawn by the headless device, in the form of a window screenshot, and how close a screenshot comes to it.</summary>
internal static class HeadlessPicture
{
    /// <summary>
    /// Builds a sample on a fresh headless player at the design size, runs <paramref name="frames"/> frames
    /// and returns the screen halved as the window shows it, rows from the top.
    /// </summary>
    public static byte[] Draw(Func<bool> build, int frames = 1)
    {
        using var player = HeadlessPlayer.Start();
        Screen.SetSize(1080, 2160);
        Assert.True(build());
        var device = Rendering.Headless!;
        device.DrawsScreen = true;
        device.Records = false;
        player.RunFrames(frames);
        var colors = device.ReadColors(null);
        var rgb = new byte[540 * 1080 * 3];
        for (var y = 0; y < 1080; y++)
            for (var x = 0; x < 540; x++)
            {
                // The window shows the design picture halved with bilinear filtering: each pixel is the mean of four.
                var sy = 2159 - y * 2;
                var sum = colors[sy * 1080 + x * 2] + colors[sy * 1080 + x * 2 + 1] + colors[(sy - 1) * 1080 + x * 2] + colors[(sy - 1) * 1080 + x * 2 + 1];
                Color32 c = sum / 4f;
                var o = (y * 540 + x) * 3;
                (rgb[o], rgb[o + 1], rgb[o + 2]) = (c.R, c.G, c.B);
            }
        return rgb;
    }

    /// <summary>The share of pixels within 12 of 255 on every channel, and the largest difference.</summary>
    public static (double Share, int Worst) Compare(PlayerWindow window, byte[] headless)
    {
        var data = window.Image.Data;
        int close = 0, worst = 0;
        var pixels = data.Length / 3;
        for (var i = 0; i < pixels; i++)
        {
            var d = Math.Max(Math.Abs(data[i * 3] - headless[i * 3]), Math.Max(Math.Abs(data[i * 3 + 1] - headless[i * 3 + 1]), Math.Abs(data[i * 3 + 2] - headless[i * 3 + 2])));
            if (d <= 12) close++;
            worst = Math.Max(worst, d);
        }
        return (close / (double)pixels, worst);
    }
}
