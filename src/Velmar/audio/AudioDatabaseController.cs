/*
 * Load admits a database only if no listed one shares its databaseName; Unload and Get then find
 * it by that name, not by the resource path.
 */
using Platform.Engine;

namespace VX.Framework;

/// <summary>The clip databases loaded from the built-in resources, by database name.</summary>
public class AudioDatabaseController
{
    private readonly List<AudioDatabase> list = new();

    public bool Load(string resourcesPath, out AudioDatabase? database)
    {
        database = BuiltInResources.Load<AudioDatabase>(resourcesPath);
        if (database == null)
        {
            Log.Error("{0} 音频库加载失败", resourcesPath);
            return false;
        }
        var name = database.databaseName;
        // The name is readable only after loading, so the duplicate test comes here; a duplicate
        // returns false with the out value still set.
        if (list.Any(d => d.databaseName == name))
        {
            Log.Info(Log.Tag + " 音频库[{0}]已存在 无需重复加载", database.Name);
            return false;
        }
        list.Add(database);
        Log.Info(Log.Tag + " 成功加载音频库[{0}]", database.Name);
        return true;
    }

    public bool Unload(string databaseName)
    {
        var database = Get(databaseName);
        if (database == null)
        {
            Log.Error("{0} 音频库不存在", databaseName);
            return false;
        }
        // Removed from the list first, so Get no longer hands out an asset being unloaded.
        list.Remove(database);
        BuiltInResources.Unload(database);
        Log.Info(Log.Tag + " 成功卸载音频库[{0}]", databaseName);
        return true;
    }

    /// <summary>
    /// Case-sensitive match; null when no listed database has the name.
    /// </summary>
    public AudioDatabase? Get(string databaseName) => list.FirstOrDefault(d => d.databaseName == databaseName);
}
