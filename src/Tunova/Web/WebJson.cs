using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tunova.Web;

/// <summary>
/// The reading rules every answer and record follows:
/// required (missing key fails; null fails for numbers and booleans, a string reads null),
/// absent → d, absent or null → d, null → d (key required). Numbers given as numeric strings
/// are accepted; a value of the wrong kind fails.
/// </summary>
public static class WebJson
{
    /// <summary>Parses a body; an empty body, bad JSON or a top-level null fails.</summary>
    public static JsonNode Parse(string text) =>
        JsonNode.Parse(text) ?? throw new JsonException("the body is JSON null");

    /// <summary>The key must be present.</summary>
    /// <summary>The text "message" of a refusal's body, or null when the body is no JSON object with one.</summary>
    public static string? RefusalMessage(string text)
    {
        try
        {
            return Parse(text) is JsonObject body && body["message"] is JsonValue value && value.TryGetValue<string>(out var message) && message.Length > 0
                ? message
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static T Required<T>(this JsonNode json, string key)
    {
        var node = Member(json, key, out var present);
        return present ? As<T>(node, key) : throw Missing(key);
    }

    /// <summary>Absent gives <paramref name="fallback"/>; a present key is read as T (null fails for numbers and booleans).</summary>
    public static T Absent<T>(this JsonNode json, string key, T fallback)
    {
        var node = Member(json, key, out var present);
        return present ? As<T>(node, key) : fallback;
    }

    /// <summary>Absent or JSON null gives <paramref name="fallback"/>.</summary>
    public static T AbsentOrNull<T>(this JsonNode json, string key, T fallback)
    {
        var node = Member(json, key, out _);
        return node is null ? fallback : As<T>(node, key);
    }

    /// <summary>The key must be present; JSON null gives <paramref name="fallback"/>.</summary>
    public static T NullAs<T>(this JsonNode json, string key, T fallback)
    {
        var node = Member(json, key, out var present);
        if (!present)
        {
            throw Missing(key);
        }

        return node is null ? fallback : As<T>(node, key);
    }

    /// <summary>A required string; JSON null reads as the empty string, so no screen meets a null text.</summary>
    public static string RequiredText(this JsonNode json, string key) => json.Required<string?>(key) ?? "";

    /// <summary>A required array.</summary>
    public static JsonArray RequiredArray(this JsonNode json, string key) =>
        Member(json, key, out _) as JsonArray ?? throw new JsonException($"\"{key}\" is not a list");

    /// <summary>A required array read element by element; a null element fails.</summary>
    public static List<T> RequiredList<T>(this JsonNode json, string key, Func<JsonNode, T> read) =>
        json.RequiredArray(key).Select(Element(read)).ToList();

    /// <summary>A body that is itself an array, read element by element; a null element fails.</summary>
    public static List<T> ParseList<T>(string text, Func<JsonNode, T> read) =>
        (Parse(text) as JsonArray ?? throw new JsonException("the body is not a list")).Select(Element(read)).ToList();

    /// <summary>The first <paramref name="count"/> elements of a required array of at least that many.</summary>
    public static T[] RequiredFixed<T>(this JsonNode json, string key, int count)
    {
        var array = json.RequiredArray(key);
        if (array.Count < count)
        {
            throw new JsonException($"\"{key}\" holds fewer than {count} values");
        }

        return array.Take(count).Select(node => As<T>(node, key)).ToArray();
    }

    /// <summary>A whole value read as T, by the same conversions as a member.</summary>
    public static T Value<T>(this JsonNode? node) => As<T>(node, "value");

    private static Func<JsonNode?, T> Element<T>(Func<JsonNode, T> read) =>
        node => read(node ?? throw new JsonException("a list holds null"));

    private static JsonNode? Member(JsonNode json, string key, out bool present)
    {
        if (json is not JsonObject obj)
        {
            throw new JsonException($"expected an object holding \"{key}\"");
        }

        present = obj.TryGetPropertyValue(key, out var node);
        return node;
    }

    private static JsonException Missing(string key) => new($"\"{key}\" is missing");

    private static T As<T>(JsonNode? node, string key)
    {
        var type = typeof(T);
        if (node is null)
        {
            if (default(T) is null)
            {
                return default!;
            }

            throw new JsonException($"\"{key}\" is null");
        }

        if (type.IsInstanceOfType(node))
        {
            return (T)(object)node;
        }

        if (node is not JsonValue value)
        {
            throw new JsonException($"\"{key}\" is not a plain value");
        }

        try
        {
            return (T)Convert(value, Nullable.GetUnderlyingType(type) ?? type);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or InvalidCastException)
        {
            throw new JsonException($"\"{key}\" cannot be read as {type.Name}", e);
        }
    }

    private static object Convert(JsonValue value, Type type)
    {
        var kind = value.GetValueKind();
        if (type == typeof(string))
        {
            return kind == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
        }

        if (type == typeof(bool))
        {
            return kind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.String => bool.Parse(value.GetValue<string>()),
                JsonValueKind.Number => value.GetValue<double>() != 0,
                _ => throw new FormatException(),
            };
        }

        var text = kind switch
        {
            JsonValueKind.Number => value.ToJsonString(),
            JsonValueKind.String => value.GetValue<string>(),
            _ => throw new FormatException(),
        };
        var culture = CultureInfo.InvariantCulture;
        if (type == typeof(long))
        {
            return long.Parse(text, NumberStyles.Integer, culture);
        }

        if (type == typeof(int))
        {
            return int.Parse(text, NumberStyles.Integer, culture);
        }

        if (type == typeof(double))
        {
            return double.Parse(text, NumberStyles.Float, culture);
        }

        return type == typeof(float)
            ? float.Parse(text, NumberStyles.Float, culture)
            : throw new InvalidOperationException($"no reading rule for {type.Name}");
    }
}
