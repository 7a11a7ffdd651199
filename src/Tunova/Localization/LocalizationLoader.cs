using System.Xml;
using System.Xml.Linq;
using Microsoft.Extensions.Logging;

namespace Tunova.UI;

/// <summary>Reads localization documents: the built-in one from the assembly, and downloaded ones merged on top.</summary>
public static class LocalizationLoader
{
    /// <summary>The name of the built-in document among the assembly's resources.</summary>
    public const string RESOURCE_NAME = "localizations";

    // Documents come from the network too: no DTDs, so no entity expansion and nothing fetched from elsewhere.
    private static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
    };

    /// <summary>Builds the table from the built-in document.</summary>
    public static Localization2 LoadBuiltIn(ILogger logger)
    {
        using var stream = typeof(LocalizationLoader).Assembly.GetManifestResourceStream(RESOURCE_NAME)
            ?? throw new InvalidOperationException($"the resource \"{RESOURCE_NAME}\" is missing from the assembly");
        using var reader = new StreamReader(stream);
        return Build(reader, logger);
    }

    /// <summary>
    /// Merges a downloaded document into <paramref name="target"/>: a leading byte order mark is dropped, the text is parsed
    /// and built into a table, which is merged. On any failure <paramref name="target"/> keeps what it had.
    /// </summary>
    /// <returns>Whether the document was merged.</returns>
    public static bool MergeDownloaded(Localization2 target, string text, ILogger logger)
    {
        try
        {
            var downloaded = Build(new StringReader(text.StartsWith('\uFEFF') ? text[1..] : text), logger);
            target.Merge(downloaded);
            logger.LogInformation("loc merged");
            return true;
        }
        catch (Exception e) when (e is XmlException or FormatException)
        {
            logger.LogWarning("loc merge failed : {Error}", e.Message);
            return false;
        }
    }

    private static Localization2 Build(TextReader text, ILogger logger)
    {
        using var reader = XmlReader.Create(text, readerSettings);
        return new Localization2(XDocument.Load(reader), logger);
    }
}
