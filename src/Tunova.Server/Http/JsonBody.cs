using System.Text.Json;

namespace Tunova.Server.Http;

/// <summary>
/// Reads a small JSON object from a request body, whatever its content type. A body that is too long, not JSON,
/// not an object, or repeats a key is refused; texts with invalid UTF-8 or an unpaired surrogate are refused when read.
/// </summary>
public static class JsonBody
{
    private static readonly JsonDocumentOptions options = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    /// <summary>The body's JSON object, or null when the body is not one well-formed object of at most <paramref name="maxBytes"/> bytes.</summary>
    public static async Task<JsonDocument?> ReadObjectAsync(HttpRequest request, int maxBytes, CancellationToken cancellationToken)
    {
        if (request.ContentLength > maxBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancellationToken)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        try
        {
            var document = JsonDocument.Parse(buffer.ToArray(), options);
            if (document.RootElement.ValueKind == JsonValueKind.Object) return document;
            document.Dispose();
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The text member <paramref name="key"/> of <paramref name="json"/>; null when it is missing, not a text, or not well formed.</summary>
    public static string? Text(JsonElement json, string key)
    {
        if (!json.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String) return null;
        try
        {
            var text = value.GetString()!;
            return TextRules.IsWellFormed(text) ? text : null;
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8, or an escaped surrogate without its pair.
            return null;
        }
    }
}
