/*
 * Checks how SecretSettings loads its values from a JSON file under the assets folder and passes
 * them to the classes that use them. The values are static and read once, so each test must write
 * its file before the first read; later changes count only after Reset. The constructor runs anew
 * for each test and points the assets path at a scratch folder.
 */
using Platform.Engine;

namespace Velmar.Tests.foundation.formats;

public sealed class SecretSettingsTests : IDisposable
{
    private readonly FormatsTestContext _ctx = new();
    private readonly string _assets;

    public SecretSettingsTests()
    {
        _assets = Path.Combine(_ctx.Scratch, "assets");
        // Created up front because File.WriteAllText does not create missing folders.
        Directory.CreateDirectory(Path.Combine(_assets, "Config"));
        AppFolders.StreamingAssetsPath = _assets;
    }

    public void Dispose() => _ctx.Dispose();

    private void WriteFile(string text) =>
        File.WriteAllText(Path.Combine(_assets, SecretSettings.FileName), text, new System.Text.UTF8Encoding(true));

    [Fact]
    public void Values_come_from_the_file_and_feed_their_users()
    {
        // "Other" is no known setting and DesKey is a number, so each is logged as a warning and
        // DesKey stays empty, while the remaining values still load.
        WriteFile("""{"ArchivePassword":"!@#$%^","SessionAuthKey":"0123456789abcdef0123456789abcdef","TencentBucketId":"bucket-1","Other":"x","DesKey":5}""");
        Assert.Equal("!@#$%^", Util_Zip.Pd);
        Assert.Equal("0123456789abcdef0123456789abcdef", ASessionGenerator.session_auth_key);
        Assert.Equal("bucket-1", GlobalConstant.TencentBucketId);
        Assert.Equal("", SecretSettings.DesKey);
        Assert.True(_ctx.Logged(LogType.Warning, "unknown setting \"Other\""));
        Assert.True(_ctx.Logged(LogType.Warning, "\"DesKey\" is not a text value"));
    }

    [Fact]
    public void The_file_is_read_once_and_a_value_the_host_sets_outlives_it()
    {
        WriteFile("""{"ArchivePassword":"!@#$%^","TencentUrl":"https://a.example"}""");
        // Set before any read, so the load that follows must not overwrite it with the file's
        // value. Setting null is read back as empty text.
        SecretSettings.TencentUrl = "https://b.example";
        SecretSettings.TencentBucketId = null!;
        Assert.Equal("https://b.example", GlobalConstant.TencentUrl);
        Assert.Equal("", SecretSettings.TencentBucketId);
        Assert.Equal("!@#$%^", SecretSettings.ArchivePassword);
        WriteFile("""{"ArchivePassword":"&*()_+"}""");
        Assert.Equal("!@#$%^", SecretSettings.ArchivePassword);
        // Reset drops the host's values as well: the new file has no TencentUrl, so it reads as
        // empty.
        SecretSettings.Reset();
        Assert.Equal("&*()_+", SecretSettings.ArchivePassword);
        Assert.Equal("", SecretSettings.TencentUrl);
    }

    /// <summary>
    /// The first text lacks its closing brace, and the second is valid JSON with an array at the
    /// root.
    /// </summary>
    [Theory]
    [InlineData("{\"ArchivePassword\": \"!@#$%^\"")]
    [InlineData("[\"!@#$%^\"]")]
    public void A_bad_file_logs_and_leaves_everything_unset(string text)
    {
        WriteFile(text);
        Assert.Equal("", SecretSettings.ArchivePassword);
        Assert.True(_ctx.Logged(LogType.Error, SecretSettings.FileName));
        // The error may name the file but must not quote its content.
        Assert.False(_ctx.Log.Exists(e => e.Message.Contains("!@#$%^")), "a secret reached the log");
    }

    [Fact]
    public void Without_a_file_everything_is_unset_and_users_refuse_to_run()
    {
        Assert.Equal("", SecretSettings.SessionAuthKey);
        Assert.Equal("", GlobalConstant.TencentSecretKey);
        // Reading an unset value is allowed; the failure comes on use, with a message that names
        // the missing setting.
        var error = Assert.Throws<InvalidOperationException>(() => ASessionGenerator.generate(1, "a", 2));
        Assert.Contains("SessionAuthKey", error.Message);
        Assert.Throws<InvalidOperationException>(() => UStaticFuncs.GetBytesFromServer(new byte[8]));
    }
}
