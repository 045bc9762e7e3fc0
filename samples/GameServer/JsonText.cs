using System.Text.Encodings.Web;
using System.Text.Json;

namespace GameServer;

/// <summary>The server writes compact JSON with its Chinese texts as they are.</summary>
internal static class JsonText
{
    public static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
