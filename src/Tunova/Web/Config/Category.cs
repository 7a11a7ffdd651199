using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tunova.Web.Config;

/// <summary>A genre or mood category of the configuration.</summary>
public sealed class Category
{
    public Category(JsonNode json)
    {
        Name = json.RequiredText("name");
        ImageUrl = json.RequiredText("image_url");
        ThemeColor = ParseColor(json.Required<string?>("color"));
    }

    public string Name { get; }

    public string ImageUrl { get; }

    /// <summary>Red, green, blue and alpha from 0 to 1; alpha is always 1.</summary>
    public Vector4 ThemeColor { get; }

    /// <summary>Hexadecimal 0xRRGGBB, the "0x" prefix optional; null is black.</summary>
    private static Vector4 ParseColor(string? text)
    {
        if (text is null)
        {
            return new(0, 0, 0, 1);
        }

        var digits = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? text[2..] : text;
        if (digits.Length is 0 or > 6 || !int.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            throw new JsonException($"\"{text}\" is not a colour");
        }

        return Util.ColorFromHex(rgb);
    }
}
