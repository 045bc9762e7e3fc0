using System.Reflection;
using System.Text.Json;

namespace Platform.Engine;

/// <summary>
/// Base of data assets: plain records of a type the game defines, read from a JSON document that names the
/// type and gives its fields the way scene documents give component fields (assets by {"asset": key},
/// mixer groups by {"asset": mixerKey, "group": path}):
/// <code>
/// { "type": "VX.Framework.AudioDatabase", "name": "hits", "fields": { "databaseName": "hits", ... } }
/// </code>
/// Assets named inside the fields must be dependencies of the document's catalogue entry, so they are
/// loaded before the document is read; the content builder lists them itself.
/// </summary>
public abstract class DataAsset : Asset
{
    protected DataAsset() { }

    /// <summary>
    /// Reads a data-asset document. <paramref name="assets"/> hands over the assets that fields name (key
    /// and wanted type); without it they go through <see cref="SceneAssets.Resolver"/>. Throws
    /// <see cref="SceneDocumentException"/> for a document that is not one; a field that does not fit is a
    /// warning and keeps its default.
    /// </summary>
    public static DataAsset Parse(string json, string name, Func<string, Type, object?>? assets = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new SceneDocumentException($"Data asset \"{name}\" is not valid JSON: {ex.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new SceneDocumentException($"Data asset \"{name}\" must be a JSON object.");
            var typeName = root.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            var type = Resolve(typeName)
                       ?? throw new SceneDocumentException($"Data asset \"{name}\": \"{typeName}\" is not a data-asset type.");
            DataAsset asset;
            try
            {
                asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                throw new SceneDocumentException($"Data asset \"{name}\": {type.FullName} cannot be made ({(ex.InnerException ?? ex).Message}).");
            }
            asset.Name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : name;
            if (root.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object)
                    throw new SceneDocumentException($"Data asset \"{name}\": \"fields\" must be an object.");
                using (SceneAssets.Scope(assets))
                    SceneValues.BindMembers(asset, fields, static _ => null, $"Data asset \"{name}\"");
            }
            return asset;
        }
    }

    /// <summary>The concrete data-asset type of that full or simple name among the loaded assemblies, or null.</summary>
    public static Type? Resolve(string typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName)) return null;
        typeName = typeName.Trim();
        Type? bySimpleName = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            foreach (var type in ComponentTypes.EngineTypes(asm))
            {
                if (type == null || type.IsAbstract || !typeof(DataAsset).IsAssignableFrom(type)) continue;
                if (type.FullName == typeName) return type;
                if (type.Name == typeName) bySimpleName ??= type;
            }
        return bySimpleName;
    }
}
