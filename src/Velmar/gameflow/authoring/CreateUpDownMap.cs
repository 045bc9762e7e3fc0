/*
 * Builds static test geometry once, at start. The map file is parsed first into a size and one
 * flat list of tile numbers, held in the public fields, and only a parse that succeeds is turned
 * into primitives. A missing file ends the start silently, while an unreadable one is logged and
 * builds nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;
using Platform.Engine;
using Platform.Graphics;
using Platform.Physics;

/// <summary>
/// Test geometry from a tile-editor map in the streaming assets' "tmx" folder: the comma-separated tiles of
/// its layers, a capsule for tile 5 and a cube for tile 1, row r at height (height − 1 − r), column c at z c.
/// </summary>
public class CreateUpDownMap : Behaviour
{
    public string Tiledtmx = "";
    public string path = "";
    public int width;
    public int height;
    public int[] layerdata = [];

    protected override void OnStart()
    {
        path = AppFolders.StreamingAssetsPath + "/tmx/" + Tiledtmx;
        if (!File.Exists(path)) return;
        try
        {
            Read(path);
        }
        catch (Exception ex) when (ex is XmlException or FormatException or OverflowException or IOException)
        {
            LogHelper.LogError("The tile map \"{0}\" cannot be read: {1}", path, ex.Message);
            return;
        }
        Build();
    }

    private void Read(string file)
    {
        // A tile map is plain data: no document type, nothing fetched from elsewhere.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(file, settings)) doc.Load(reader);
        var data = new List<int>();
        // Another root element leaves the tile list empty, so Build stops at its first cell.
        if (doc.DocumentElement is { Name: "map" } map)
        {
            foreach (var layer in map.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "layer"))
            {
                // Each layer overwrites the size but appends its tiles, so with equally sized
                // layers Build's indices cover just the first. A missing attribute reads as "" and
                // throws FormatException, which OnStart logs.
                width = int.Parse(layer.GetAttribute("width"), NumberStyles.Integer, CultureInfo.InvariantCulture);
                height = int.Parse(layer.GetAttribute("height"), NumberStyles.Integer, CultureInfo.InvariantCulture);
                // Blank cells are skipped, so a trailing comma adds no tile; line breaks around a
                // number are accepted by the parse.
                foreach (var cell in layer.InnerText.Split(','))
                    if (cell.Trim().Length > 0) data.Add(int.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture));
            }
        }
        layerdata = data.ToArray();
    }

    private void Build()
    {
        for (var r = 0; r < height; r++)
            for (var c = 0; c < width; c++)
            {
                // Tiles run row by row from the top: with width 3 and height 2, index 4 is r 1, c
                // 1, placed at (0, 0, 1).
                var i = r * width + c;
                // A list shorter than width × height ends the whole build here, keeping the shapes
                // already made.
                if (i >= layerdata.Length) return;
                var shape = layerdata[i] switch { 5 => PrimitiveType.Capsule, 1 => PrimitiveType.Cube, _ => (PrimitiveType?)null };
                if (shape is { } s) Primitive(s, new Vector3(0f, height - 1 - r, c));
            }
    }

    private static void Primitive(PrimitiveType type, Vector3 position)
    {
        var so = new SceneObject(type.ToString());
        so.Transform.Position = position;
        so.AddComponent<MeshFilter>().Mesh = Mesh.CreatePrimitive(type);
        so.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        if (type == PrimitiveType.Capsule) so.AddComponent<CapsuleCollider>();
        else so.AddComponent<BoxCollider>();
    }
}
