namespace Platform.Engine;

/// <summary>
/// An object template: a document whose objects form one hierarchy under a single root, instantiated
/// with <see cref="SceneObject.Instantiate(ObjectTemplate, Transform?)"/>.
/// </summary>
public sealed class ObjectTemplate : Asset
{
    public ObjectTemplate(SceneDocument document, string? name = null) : base(name)
    {
        ArgumentNullException.ThrowIfNull(document);
        var label = document.Name.Length > 0 ? $"Template \"{document.Name}\"" : "Template";
        if (document.RootCount != 1)
            throw new SceneDocumentException($"{label} must have exactly one root object, it has {document.RootCount}.");
        Document = document;
        if (string.IsNullOrEmpty(name))
            Name = document.Name.Length > 0 ? document.Name : document.Objects.First(o => o.Parent == 0).Name;
    }

    public SceneDocument Document { get; }

    /// <summary>
    /// How many children the object at <paramref name="path"/> ("/"-separated names below the root, the first
    /// of each name) has in the document, or -1 when there is no such object; nothing is instantiated.
    /// </summary>
    public int ChildCountAt(string path)
    {
        var objects = Document.Objects;
        var at = objects.First(o => o.Parent == 0).Id;
        foreach (var name in (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var child = objects.FirstOrDefault(o => o.Parent == at && o.Name == name);
            if (child == null) return -1;
            at = child.Id;
        }
        return objects.Count(o => o.Parent == at);
    }

    /// <summary>Parses a template document; a malformed one throws <see cref="SceneDocumentException"/>.</summary>
    public static ObjectTemplate Parse(string json, string? name = null) => new(SceneDocument.Parse(json), name);
}
