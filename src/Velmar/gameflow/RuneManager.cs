using Platform.Graphics;
using Platform.Json;
using Platform.UI;

/// <summary>
/// Rune images of the script module, per user, rune and index. Each is stored as JPEG inside a compressed
/// JSON record in the per-user preferences (written atomically with them), so it survives restarts; the
/// UI textures already shown or saved stay in memory until <see cref="Clear"/>. Main thread, except the
/// decompression of a stored image.
/// </summary>
public class RuneManager : TSingleton<RuneManager>
{
    /// <summary>UI textures of the images shown or saved in this process, by image key.</summary>
    public readonly Dictionary<string, UiTexture> runeMap = new();

    private static string Key(string userId, string runeId, string index) => userId + "_RuneImg_" + runeId + "_" + index;

    /// <summary>Keeps the texture in memory and stores it as JPEG under the image key.</summary>
    public void SaveRuneImg(string userId, string runeId, string index, Texture2D tex)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var key = Key(userId, runeId, index);
        lock (runeMap) runeMap[key] = new UiTexture(tex);
        var record = new RuneInfo { bytes = tex.EncodeToJPG(), ribbonId = runeId, index = index };
        Utility.StoreLocalData(key, ZipHelper.GZipCompressString(JsonMapping.ToJson(record)));
    }

    /// <summary>
    /// A new texture decoded from the stored image, at the image's own size (height and width are not
    /// used); none when nothing is stored. A stored text that does not decode faults the task.
    /// </summary>
    public async Task<Texture2D?> GetRuneImg(string userId, string runeId, string index, int height, int width)
    {
        var key = Key(userId, runeId, index);
        if (!Utility.HasLocalData(key)) return null;
        var json = await ZipHelper.GZipDecompressString(Utility.ReadLocalData(key));
        var record = JsonMapping.FromJson<RuneInfo>(json)
                     ?? throw new InvalidDataException($"The rune image \"{key}\" holds no record.");
        return Texture2D.FromImage(record.bytes ?? [], key)
               ?? throw new InvalidDataException($"The rune image \"{key}\" holds no JPEG image.");
    }

    /// <summary>The UI texture of the image: from memory when it is there, else decoded from storage and kept; none when nothing is stored.</summary>
    public async Task<UiTexture?> GetRuneTex(string userId, string runeId, string index, int height, int width)
    {
        var key = Key(userId, runeId, index);
        lock (runeMap)
        {
            if (runeMap.TryGetValue(key, out var kept)) return kept;
        }
        var tex = await GetRuneImg(userId, runeId, index, height, width);
        if (tex == null) return null;
        var wrapped = new UiTexture(tex);
        lock (runeMap) runeMap[key] = wrapped;
        return wrapped;
    }

    public bool HasRuneImg(string userId, string runeId, string index) => Utility.HasLocalData(Key(userId, runeId, index));

    /// <summary>Removes the stored image; a texture already in memory stays until <see cref="Clear"/>.</summary>
    public void DelRuneImg(string userId, string runeId, string index) => Utility.RemoveLocalData(Key(userId, runeId, index));

    /// <summary>Forgets the textures in memory (they are not destroyed here).</summary>
    public void Clear()
    {
        lock (runeMap) runeMap.Clear();
    }

    /// <summary>Stroke points as the compressed text of {"line": [{"points": [...]}, ...]}.</summary>
    public string GetPointsJson(List<List<int>> pointsList)
    {
        ArgumentNullException.ThrowIfNull(pointsList);
        var line = new DLine();
        foreach (var points in pointsList) line.line.Add(new DPoints { points = [.. points] });
        return ZipHelper.GZipCompressString(JsonMapping.ToJson(line));
    }
}

/// <summary>A stored rune image: the JPEG bytes, the rune id and the index.</summary>
public class RuneInfo
{
    public byte[]? bytes;
    public string? ribbonId;
    public string? index;
}

/// <summary>Strokes of a drawn rune.</summary>
public class DLine
{
    public List<DPoints> line = new();
}

/// <summary>The points of one stroke.</summary>
public class DPoints
{
    public int[] points = [];
}
