/*
 * Checks the static AppInfo state: the choice of player or editor, the platform flags, quitting,
 * the device id and the system language. Values stay in the class between calls, so a test calls
 * Reset to drop them and have the next read start again from the id file or the environment. The
 * system language test also changes process-wide environment variables and restores them itself.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public class AppInfoTests : EngineServicesFixture
{
    /// <summary>
    /// Only the exact argument "--dev" selects the editor, wherever it stands; other letter case or
    /// fewer dashes leave the player.
    /// </summary>
    [Theory]
    [InlineData(new string[0], RuntimePlatform.LinuxPlayer)]
    [InlineData(new[] { "--screenshot", "a.png", "--dev" }, RuntimePlatform.LinuxEditor)]
    [InlineData(new[] { "--DEV", "-dev", "dev" }, RuntimePlatform.LinuxPlayer)]
    public void The_command_line_chooses_player_or_editor(string[] args, RuntimePlatform expected)
    {
        AppInfo.ApplyCommandLine(args);
        Assert.Equal(expected, AppInfo.Platform);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, false, false)]
    [InlineData(RuntimePlatform.LinuxEditor, true, false)]
    [InlineData(RuntimePlatform.WindowsEditor, true, false)]
    [InlineData(RuntimePlatform.OSXEditor, true, false)]
    [InlineData(RuntimePlatform.WindowsPlayer, false, false)]
    [InlineData(RuntimePlatform.Android, false, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, true)]
    [InlineData(RuntimePlatform.WebGLPlayer, false, false)]
    public void Platform_decides_editor_and_mobile_flags(RuntimePlatform platform, bool editor, bool mobile)
    {
        AppInfo.Platform = platform;
        Assert.Equal(editor, AppInfo.IsEditor);
        Assert.Equal(mobile, AppInfo.IsMobilePlatform);
        // The device type follows the mobile flag alone, so WebGLPlayer, neither editor nor
        // mobile, counts as Desktop.
        Assert.Equal(mobile ? DeviceType.Handheld : DeviceType.Desktop, AppInfo.DeviceType);
    }

    [Fact]
    public void Quit_is_heard_once_even_when_a_listener_fails()
    {
        var heard = 0;
        // The failing listener is added first, so the counter below rises only if Quit goes on to
        // the next listener after an exception.
        AppInfo.Quitting += () => throw new InvalidOperationException("boom");
        AppInfo.Quitting += () => heard++;

        AppInfo.Quit();
        // The second call must not raise the event again, or heard would be 2.
        AppInfo.Quit();

        Assert.True(AppInfo.QuitRequested);
        Assert.Equal(1, heard);
        // The exception reaches the log and not the caller of Quit.
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Message.Contains("boom"));

        AppInfo.Reset();
        Assert.False(AppInfo.QuitRequested);
    }

    [Fact]
    public void The_device_id_is_kept_in_the_persistent_folder()
    {
        var id = AppInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);

        // Reset drops the id held in memory, so the same id can only come back from the file that
        // the first read wrote.
        AppInfo.Reset();
        Assert.Equal(id, AppInfo.DeviceUniqueIdentifier);

        // A kept id read back with a line end around it is still the same id.
        File.WriteAllText(Path.Combine(Persistent, "device-id"), id + "\n");
        AppInfo.Reset();
        Assert.Equal(id, AppInfo.DeviceUniqueIdentifier);

        // A damaged id file is replaced by a new valid id.
        File.WriteAllText(Path.Combine(Persistent, "device-id"), "garbage");
        AppInfo.Reset();
        var replaced = AppInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        Assert.NotEqual(id, replaced);
        // The new id is stored without a line end, as the exact comparison shows.
        Assert.Equal(replaced, File.ReadAllText(Path.Combine(Persistent, "device-id")));
    }

    [Fact]
    public void Reset_restores_the_defaults()
    {
        // Every property is first moved away from its default, so one that Reset misses would fail
        // below.
        AppInfo.Platform = RuntimePlatform.Android;
        AppInfo.Version = "9.9";
        AppInfo.TargetFrameRate = 30;
        AppInfo.InternetReachability = InternetReachability.NotReachable;
        AppInfo.DeviceModel = "Fake";
        AppInfo.IsPlaying = true;

        AppInfo.Reset();

        Assert.Equal(RuntimePlatform.LinuxPlayer, AppInfo.Platform);
        Assert.Equal("1.0.0", AppInfo.Version);
        Assert.Equal(-1, AppInfo.TargetFrameRate);
        Assert.Equal(InternetReachability.ViaLocalAreaNetwork, AppInfo.InternetReachability);
        Assert.NotEqual("Fake", AppInfo.DeviceModel);
        Assert.False(AppInfo.IsPlaying);
    }

    /// <summary>
    /// The part after "." or "@" does not matter, and "_" and "-" both separate language from
    /// region. Chinese depends on the second part: TW, HK, MO and Hant are traditional, CN and SG
    /// simplified. "C" and "POSIX" count as English, while a language that is not known, such as
    /// xx, gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("ja_JP", SystemLanguage.Japanese)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    [InlineData("zh_HK.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_MO", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    public void The_language_comes_from_the_locale(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, AppInfo.LanguageFromLocale(locale));

    /// <summary>
    /// The first variable that is not empty decides, even if it only says "C"; later ones are not
    /// consulted. With LC_ALL null and LC_MESSAGES "POSIX", the result is English although LANG is
    /// Japanese. If all three are empty or unset, the result is Unknown.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "ja_JP.UTF-8", SystemLanguage.French)]
    [InlineData(null, "de_DE.UTF-8", "ja_JP.UTF-8", SystemLanguage.German)]
    [InlineData(null, null, "ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("", "", "ko_KR.UTF-8", SystemLanguage.Korean)] // an empty variable counts as unset
    [InlineData("C", "de_DE.UTF-8", "ja_JP.UTF-8", SystemLanguage.English)] // "C" is a setting, not a gap
    [InlineData(null, "POSIX", "ja_JP.UTF-8", SystemLanguage.English)]
    [InlineData("", null, "", SystemLanguage.Unknown)]
    public void The_system_language_takes_lc_all_over_lc_messages_over_lang(
        string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var names = new[] { "LC_ALL", "LC_MESSAGES", "LANG" };
        // Saved in the order of names, because the restore pairs them by index; a null entry
        // removes its variable again.
        var saved = names.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            Environment.SetEnvironmentVariable("LC_MESSAGES", lcMessages);
            Environment.SetEnvironmentVariable("LANG", lang);
            // Must come after the variables are set, so that a language kept from an earlier read
            // is not returned.
            AppInfo.Reset();
            Assert.Equal(expected, AppInfo.SystemLanguage);
        }
        finally
        {
            for (var i = 0; i < names.Length; i++) Environment.SetEnvironmentVariable(names[i], saved[i]);
            // Drops the language found under the test's variables, so that it does not reach later
            // tests.
            AppInfo.Reset();
        }
    }
}
