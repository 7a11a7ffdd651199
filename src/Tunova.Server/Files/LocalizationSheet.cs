using System.Text;
using System.Xml;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Storage;

namespace Tunova.Server.Files;

/// <summary>
/// The downloadable localization sheet: the wording of what this service's catalogue adds (its genres and moods),
/// merged by the client over its own strings.
/// </summary>
public static class LocalizationSheet
{
    public const string PATH = "localization.xml";

    public static void MapLocalizationSheet(this IEndpointRouteBuilder app)
    {
        app.MapGet(PATH, async (TunovaDb db, CancellationToken cancellationToken) =>
        {
            var genres = await db.Products.Select(p => p.Genre).Distinct().ToListAsync(cancellationToken);
            var moods = await db.Products.Select(p => p.Mood).Distinct().ToListAsync(cancellationToken);
            return TypedResults.Text(Build(genres, moods), "application/xml; charset=utf-8");
        });
    }

    /// <summary>A "locs" document with one "loc" per genre ("genre." key) and mood ("atmosphere." key), in English.</summary>
    public static string Build(IEnumerable<string> genres, IEnumerable<string> moods)
    {
        var text = new StringBuilder();
        using (var xml = XmlWriter.Create(text, new XmlWriterSettings { Indent = true, OmitXmlDeclaration = false }))
        {
            xml.WriteStartElement("locs");
            foreach (var (prefix, names) in new[] { ("genre.", genres), ("atmosphere.", moods) })
                foreach (var name in names.Where(n => n.Length > 0).Order(StringComparer.Ordinal))
                {
                    xml.WriteStartElement("loc");
                    xml.WriteAttributeString("key", prefix + Key(name));
                    xml.WriteElementString("en", name);
                    xml.WriteEndElement();
                }
            xml.WriteEndElement();
        }
        return text.ToString();
    }

    /// <summary>The key part the client derives from a category name: lower case, spaces removed.</summary>
    public static string Key(string name) => name.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal);
}
