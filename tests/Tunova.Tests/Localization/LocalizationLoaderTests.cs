/*
 * Checks the built-in localization document and the merging of a downloaded one over it. Some
 * tests go through LocalizationLoader and read wordings back from the table by switching its
 * Language; others parse the embedded XML directly, so that gaps in it are seen without the loader
 * in between. The recording logger is part of each result, since a load must be silent and a merge
 * must leave exactly one entry.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Microsoft.Extensions.Logging;
using Tunova.UI;

namespace Tunova.Tests.Localization;

public sealed partial class LocalizationLoaderTests
{
    private readonly RecordingLogger logger = new();

    [Fact]
    public void BuiltInDocumentBuildsWithoutWarnings()
    {
        var table = LocalizationLoader.LoadBuiltIn(logger);

        Assert.Empty(logger.Entries);
        table.Language = "vi";
        Assert.Equal("OK", table["word.ok"]);
        table.Language = "ko";
        Assert.Equal("확인", table["word.ok"]);
    }

    /// <summary>
    /// Faults are gathered over the whole document before the assertion, so one run names every bad
    /// entry. A missing English wording counts as having no placeholders.
    /// </summary>
    [Fact]
    public void EveryBuiltInEntryHasEveryOfferedLanguageWithTheSamePlaceholders()
    {
        var faults = new List<string>();
        foreach (var loc in BuiltInDocument().Root!.Elements("loc"))
        {
            var key = (string?)loc.Attribute("key") ?? "(no key)";
            var english = loc.Element("en")?.Value ?? "";
            foreach (var language in PopupLanguage.LanguageCodes)
            {
                var wording = loc.Element(language)?.Value;
                if (string.IsNullOrWhiteSpace(wording))
                {
                    faults.Add($"{key}: no {language} wording");
                }
                else if (!Placeholders(english).SetEquals(Placeholders(wording)))
                {
                    faults.Add($"{key}: {language} placeholders differ from English");
                }
            }
        }

        Assert.Empty(faults);
    }

    /// <summary>
    /// A missing key takes part as null: one such entry passes here, two count as duplicates.
    /// </summary>
    [Fact]
    public void BuiltInKeysAreUnique()
    {
        var keys = BuiltInDocument().Root!.Elements("loc").Select(loc => (string?)loc.Attribute("key")).ToList();

        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    /// <summary>
    /// An XML parser rejects U+FEFF in front of the declaration when it reads from a string, so the
    /// merge has to cope with it. The download carries only French, and Korean must survive:
    /// wordings merge per language and do not replace the entry.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    public void DownloadedDocumentIsMergedWithOrWithoutAByteOrderMark(string prefix)
    {
        var table = LocalizationLoader.LoadBuiltIn(logger);
        var text = prefix + "<?xml version=\"1.0\" encoding=\"utf-8\"?><locs><loc key=\"word.ok\"><fr>D'accord</fr></loc></locs>";

        Assert.True(LocalizationLoader.MergeDownloaded(table, text, logger));

        table.Language = "fr";
        Assert.Equal("D'accord", table["word.ok"]);
        table.Language = "ko";
        Assert.Equal("확인", table["word.ok"]);
        Assert.Equal([(LogLevel.Information, "loc merged")], logger.Entries);
    }

    /// <summary>
    /// The third case starts with a valid change to word.ok and fails only at the entry without a
    /// key. Reading "OK" afterwards shows that a merge applies wholly or not at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("<locs><loc key=\"word.ok\"><en>Changed</en></loc><loc><en>no key</en></loc></locs>")]
    [InlineData("<locs><loc key=\"word.ok\"><en>unclosed</loc></locs>")]
    [InlineData("<!DOCTYPE locs [<!ENTITY big \"Changed\">]><locs><loc key=\"word.ok\"><en>&big;</en></loc></locs>")]
    public void UnusableDownloadIsLoggedAndKeepsTheTexts(string text)
    {
        var table = LocalizationLoader.LoadBuiltIn(logger);

        Assert.False(LocalizationLoader.MergeDownloaded(table, text, logger));

        Assert.Equal("OK", table["word.ok"]);
        var (level, message) = Assert.Single(logger.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith("loc merge failed : ", message);
    }

    private static XDocument BuiltInDocument()
    {
        using var stream = typeof(LocalizationLoader).Assembly.GetManifestResourceStream(LocalizationLoader.RESOURCE_NAME)!;
        return XDocument.Load(stream);
    }

    private static HashSet<string> Placeholders(string wording) =>
        PlaceholderPattern().Matches(wording).Select(match => match.Groups[1].Value).ToHashSet();

    /// <summary>
    /// Captures the index alone, so "{0:N0} of {1}" gives the set 0, 1 and equals "{1}: {0}".
    /// Order, repeats and format suffixes may differ between languages.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex PlaceholderPattern();
}
