/*
 * Checks how AppFolders works out the data, streaming assets, persistent and temporary folders
 * from defaults, from explicit settings and from a temporary root. The paths are static state
 * shared by the whole process, so the tests call Reset to get back to defaults. Default paths are
 * worked out when a property is read, not inside Reset.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public class AppFoldersTests : EngineServicesFixture
{
    [Fact]
    public void Defaults_follow_the_executable_the_data_home_and_the_temp_folder()
    {
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block; null there removes the variable again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            AppFolders.Reset();
            // Set after Reset but before the first read of PersistentDataPath, which is early
            // enough because the path is worked out on reading.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg-data");
            Assert.Equal(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), AppFolders.DataPath);
            Assert.Equal(Path.Combine(AppFolders.DataPath, "StreamingAssets"), AppFolders.StreamingAssetsPath);
            Assert.Equal("/srv/xdg-data/Velmar", AppFolders.PersistentDataPath);
            Assert.Equal(Path.Combine(Path.TrimEndingDirectorySeparator(Path.GetTempPath()), "Velmar"),
                AppFolders.TemporaryCachePath);

            // A relative data home is not valid and falls back to ~/.local/share.
            AppFolders.Reset();
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "Velmar"), AppFolders.PersistentDataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void Configure_sets_only_what_is_given_and_streaming_assets_follow_the_data_folder()
    {
        var persistent = AppFolders.PersistentDataPath;
        // The slash at the end is dropped, as the comparison with DataPath below shows.
        AppFolders.Configure(dataPath: Path.Combine(Root, "app") + "/");

        Assert.Equal(Path.Combine(Root, "app"), AppFolders.DataPath);
        Assert.Equal(Path.Combine(Root, "app", "StreamingAssets"), AppFolders.StreamingAssetsPath);
        Assert.Equal(persistent, AppFolders.PersistentDataPath);

        // Once set by hand, the streaming folder no longer follows DataPath.
        AppFolders.StreamingAssetsPath = Path.Combine(Root, "assets");
        AppFolders.DataPath = Path.Combine(Root, "other");
        Assert.Equal(Path.Combine(Root, "assets"), AppFolders.StreamingAssetsPath);
    }

    [Fact]
    public void UseTemporaryRoot_makes_a_fresh_folder_each_time_and_Reset_returns_to_defaults()
    {
        var first = AppFolders.PersistentDataPath;
        var otherRoot = AppFolders.UseTemporaryRoot();
        try
        {
            Assert.NotEqual(first, AppFolders.PersistentDataPath);
            Assert.StartsWith(otherRoot, AppFolders.PersistentDataPath);
            Assert.StartsWith(otherRoot, AppFolders.TemporaryCachePath);
            Assert.True(Directory.Exists(AppFolders.PersistentDataPath));
            Assert.True(Directory.Exists(AppFolders.TemporaryCachePath));
            Assert.StartsWith(Path.GetTempPath(), otherRoot + "/");

            AppFolders.Reset();
            Assert.False(AppFolders.PersistentDataPath.StartsWith(otherRoot, StringComparison.Ordinal));
        }
        finally
        {
            // Reset leaves the folder on disk, since this delete would throw if it were gone; the
            // caller of UseTemporaryRoot has to remove it.
            Directory.Delete(otherRoot, recursive: true);
        }
    }
}
