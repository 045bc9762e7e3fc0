/*
 * Packs one source folder into a content root and exits with 0 on success, 1 on a reported failure
 * or 2 on a wrong argument count.
 */
using ContentBuilder;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: ContentBuilder <source folder with content.json> <output content root>");
    return 2;
}
try
{
    var catalog = ContentPacker.Pack(args[0], args[1]);
    Console.WriteLine($"{catalog.Assets.Count} assets in {catalog.Bundles.Count} bundles written to {Path.GetFullPath(args[1])}");
    return 0;
}
catch (Exception ex) when (ex is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
{
    // Missing sources land here too, as subclasses of IOException; exception types outside the
    // filter end the process unhandled.
    Console.Error.WriteLine($"ContentBuilder: {ex.Message}");
    return 1;
}
