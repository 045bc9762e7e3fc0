using System.Globalization;
using System.Text.Json;
using Platform.Engine;

namespace Platform.UI;

/// <summary>Read access to one entry of a package description (a child or a component), for set-up hooks.</summary>
public sealed class UiChildData
{
    private readonly JsonElement _element;

    internal UiChildData(JsonElement element) => _element = element;

    internal JsonElement Element => _element;

    public bool Has(string name) => _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out _);

    public string? GetString(string name) =>
        _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public float GetFloat(string name, float fallback = 0f) =>
        _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public bool GetBool(string name, bool fallback = false) =>
        _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>A nested object entry ("button", "progress"...), or null.</summary>
    public UiChildData? GetObject(string name) =>
        _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object ? new UiChildData(v) : null;

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA", or null.</summary>
    public Color? GetColor(string name) => GetString(name) is { } s && UiColor.TryParse(s, out var c) ? c : null;
}
