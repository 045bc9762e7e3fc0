/*
 * Compares the constants and enums of the assembly holding MVSDKManager with the rows of
 * SdkConstants.tsv, each giving type name, member name and value.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmar.Tests.services.platform;

/// <summary>The SDKs' codes and keys, each matched with the list letter for letter and number for number.</summary>
public class SdkVocabularyTests
{
    /// <summary>
    /// The compiler fills in this source file's path, so the data folder is found beside the source
    /// and not in the build output. Callers must leave the second argument out.
    /// </summary>
    private static string DataFile(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "data", name);

    [Theory]
    [InlineData("MVSDKPucConst", 65)]
    [InlineData("MVSDK.ChannelAPI.APIConst", 93)]
    [InlineData("MVSDK.ChannelAPI.DataConst", 35)]
    [InlineData("MVShareSdkConst", 24)]
    [InlineData("Kelto.SdkEvent", 3)]
    [InlineData("Kelto.UserEvent", 5)]
    [InlineData("Kelto.PayEvent", 2)]
    [InlineData("Kelto.AdEvent", 10)]
    [InlineData("Kelto.LoginType", 3)]
    public void Every_constant_holds_its_listed_value(string typeName, int listed)
    {
        var type = typeof(MVSDKManager).Assembly.GetType(typeName, throwOnError: true)!;
        var rows = File.ReadAllLines(DataFile("SdkConstants.tsv")).Select(l => l.Split('\t')).Where(p => p[0] == typeName).ToList();
        // The count guards the list itself: without it, a lost row would just go unchecked.
        Assert.Equal(listed, rows.Count);
        if (type.IsEnum) Assert.Equal(listed, Enum.GetNames(type).Length);
        foreach (var (name, value) in rows.Select(p => (p[1], p[2])))
        {
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Static);
            Assert.True(field != null, $"{typeName}.{name} is missing");
            // A quoted value is compared as text without its quotes, anything else as an int.
            object expected = value.StartsWith('"') ? value[1..^1] : int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            var actual = field!.GetValue(null);
            // A boxed enum never equals a boxed int, so it is converted first.
            if (type.IsEnum) actual = Convert.ToInt32(actual, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(Equals(expected, actual), $"{typeName}.{name} is {actual}, should be {value}");
        }
    }
}
