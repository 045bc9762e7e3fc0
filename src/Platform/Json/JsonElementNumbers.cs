using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// Number reads for the asset readers that answer false for an element that is no number at all (a text
/// too), where the reader's own <see cref="JsonElement.TryGetSingle"/> and <see cref="JsonElement.TryGetInt32"/> throw.
/// </summary>
internal static class JsonElementNumbers
{
    public static bool TryReadSingle(this JsonElement e, out float value)
    {
        value = 0f;
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value);
    }

    public static bool TryReadInt32(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
