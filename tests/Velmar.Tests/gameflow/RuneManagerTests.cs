/*
 * Runs RuneManager on a headless player and checks that images are kept both in memory and as
 * compressed Prefs records. The constructor registers the GetUserId function that supplies the
 * first part of a storage key, and Dispose resets that shared table so nothing leaks into another
 * test. Picture makes a texture that is recognisable after decoding, and Await runs the player
 * until a task ends. A second RuneManager stands for a restart: its memory is empty, while Prefs
 * still holds the record.
 */
using Platform.Engine;
using Platform.Graphics;
using Platform.Json;

namespace Velmar.Tests.gameflow;

public sealed class RuneManagerTests : IDisposable
{
    private readonly HeadlessPlayer player = HeadlessPlayer.Start();

    public RuneManagerTests()
    {
        EngineLog.ConsoleOutput = false;
        MethodCenter.Reset();
        MethodCenter.AddFunc("GetUserId", () => "u7");
    }

    public void Dispose()
    {
        MethodCenter.Reset();
        player.Dispose();
        EngineLog.ConsoleOutput = true;
    }

    private static Texture2D Picture(int w, int h)
    {
        var t = new Texture2D(w, h);
        // The left half is red and the right half blue, so a decoded picture can be told from a
        // blank or mirrored one.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, x < w / 2 ? new Color(1f, 0f, 0f) : new Color(0f, 0f, 1f));
        t.Apply();
        return t;
    }

    private T Await<T>(Task<T> task)
    {
        // The time limit turns a task that never ends into a failed assertion; GetResult then
        // rethrows the task's own exception.
        Assert.True(player.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(20)));
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void A_saved_image_is_served_from_memory_and_after_a_restart_decoded_from_storage_at_its_own_size()
    {
        var runes = new RuneManager();
        var tex = Picture(16, 8);
        runes.SaveRuneImg("u1", "r3", "0", tex);
        const string stored = "u7_u1_RuneImg_r3_0";
        Assert.True(Prefs.HasKey(stored));
        var record = JsonData.Parse(Await(ZipHelper.GZipDecompressString(Prefs.GetString(stored))))!;
        Assert.Equal(["bytes", "ribbonId", "index"], record.Keys);
        Assert.True(record["bytes"]!.IsArray);
        Assert.Equal("r3", record["ribbonId"]!.AsString());
        Assert.Equal("0", record["index"]!.AsString());

        // With the record gone only memory can answer, and it returns the very texture that was
        // saved.
        Prefs.DeleteKey(stored);
        Assert.Same(tex, Await(runes.GetRuneTex("u1", "r3", "0", 1, 1))!.Texture);
        runes.SaveRuneImg("u1", "r3", "0", tex);

        var restarted = new RuneManager();
        // The 100 by 200 asked for gives way to the 16 by 8 held in the image.
        var decoded = Await(restarted.GetRuneImg("u1", "r3", "0", 100, 200))!;
        Assert.Equal((16, 8), (decoded.Width, decoded.Height));
        Assert.True(decoded.GetPixel(2, 4).R > 0.8f && decoded.GetPixel(13, 4).B > 0.8f);
        // A decoded image is the caller's: the memory of shown textures is left alone.
        Assert.Empty(restarted.runeMap);
        var wrapped = Await(restarted.GetRuneTex("u1", "r3", "0", 1, 1))!;
        // GetRuneTex, unlike GetRuneImg, remembers what it decoded, so the second call returns the
        // same object.
        Assert.Same(wrapped, Await(restarted.GetRuneTex("u1", "r3", "0", 1, 1)));
        Assert.Null(Await(restarted.GetRuneTex("u1", "r3", "1", 1, 1)));
    }

    [Fact]
    public void A_deleted_image_stays_in_memory_until_cleared()
    {
        var runes = new RuneManager();
        runes.SaveRuneImg("u1", "r3", "0", Picture(4, 4));
        Assert.True(runes.HasRuneImg("u1", "r3", "0"));
        Assert.False(runes.HasRuneImg("r3", "u1", "0"));
        Assert.False(runes.HasRuneImg("u1", "r3", "1"));
        runes.DelRuneImg("u1", "r3", "0");
        Assert.False(runes.HasRuneImg("u1", "r3", "0"));
        // Deleting removes only the record: GetRuneTex still answers from memory, while GetRuneImg
        // goes to storage and finds nothing.
        Assert.NotNull(Await(runes.GetRuneTex("u1", "r3", "0", 4, 4)));
        Assert.Null(Await(runes.GetRuneImg("u1", "r3", "0", 4, 4)));
        runes.Clear();
        Assert.Null(Await(runes.GetRuneTex("u1", "r3", "0", 4, 4)));
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("H4sIAAAAAAAA")]
    public void A_stored_image_that_does_not_decode_faults_the_task(string stored)
    {
        Prefs.SetString("u7_u1_RuneImg_r3_0", stored);
        var task = new RuneManager().GetRuneImg("u1", "r3", "0", 4, 4);
        Assert.True(player.RunUntil(() => task.IsCompleted, TimeSpan.FromSeconds(20)));
        Assert.True(task.IsFaulted);
    }

    [Fact]
    public void Stroke_points_are_the_compressed_line_record()
    {
        var text = new RuneManager().GetPointsJson([[1, 2], [3]]);
        Assert.Equal("""{"line":[{"points":[1,2]},{"points":[3]}]}""", Await(ZipHelper.GZipDecompressString(text)));
    }
}
