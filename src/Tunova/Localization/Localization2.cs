using System.Xml.Linq;
using Microsoft.Extensions.Logging;

namespace Tunova.UI;

/// <summary>
/// The table of every text the player reads: text key → wording per interface language, with English as the fallback.
/// Built from a "locs" document; lookups neither format nor copy. Frame thread only.
/// </summary>
public sealed class Localization2
{
    /// <summary>The language whose wording stands in for a missing one.</summary>
    public const string FALLBACK_LANGUAGE = "en";

    private readonly Dictionary<string, Pair> pairs = new(StringComparer.Ordinal);

    /// <summary>Builds the table from <paramref name="xml"/>; the first entry of a duplicated key wins and the others are logged.</summary>
    /// <exception cref="FormatException">The document has no "locs" root, or a "loc" has no "key".</exception>
    public Localization2(XDocument xml, ILogger logger)
    {
        var locs = xml.Root is { Name.LocalName: "locs" } root
            ? root
            : throw new FormatException("localization document has no \"locs\" root");
        foreach (var loc in locs.Elements("loc"))
        {
            var key = (string?)loc.Attribute("key") ?? throw new FormatException("localization entry without \"key\"");
            if (!pairs.TryAdd(key, new Pair(loc)))
            {
                logger.LogWarning("localization file error in : {Key}", key);
            }
        }
    }

    /// <summary>The current language code ("ko", "en", …). Changing it affects only texts read afterwards.</summary>
    public string Language { get; set; } = FALLBACK_LANGUAGE;

    /// <summary>Whether texts in the language <paramref name="code"/> read from right to left.</summary>
    public static bool IsRightToLeft(string code) => code == "ar";

    /// <summary>The wording of <paramref name="key"/> in <see cref="Language"/>, else in English, else the empty string.</summary>
    public string this[string key] => pairs.TryGetValue(key, out var pair) ? pair[Language] : "";

    /// <summary>
    /// Copies every wording of <paramref name="localization"/> into this table, replacing the ones it has;
    /// keys and languages that only this table has stay.
    /// </summary>
    public void Merge(Localization2 localization)
    {
        foreach (var (key, other) in localization.pairs)
        {
            if (!pairs.TryGetValue(key, out var pair))
            {
                pair = new Pair();
                pairs.Add(key, pair);
            }

            foreach (var (language, word) in other.Words)
            {
                // Copied as held: the other table already turned its line breaks into newlines.
                pair.Replace(language, word);
            }
        }
    }

    /// <summary>The wordings of one text key, by language code.</summary>
    public sealed class Pair
    {
        private readonly Dictionary<string, string> words = new(StringComparer.Ordinal);

        public Pair()
        {
        }

        /// <summary>Adds each child element of a "loc" element, in order, under its element name.</summary>
        public Pair(XElement loc)
        {
            foreach (var element in loc.Elements())
            {
                Add(element.Name.LocalName, element.Value);
            }
        }

        public IReadOnlyDictionary<string, string> Words => words;

        /// <summary>The wording in <paramref name="languageCode"/> when it is there and not empty, else the English one, else "".</summary>
        public string this[string languageCode]
        {
            get
            {
                if (words.TryGetValue(languageCode, out var word) && !string.IsNullOrEmpty(word))
                {
                    return word;
                }

                return languageCode != FALLBACK_LANGUAGE && words.TryGetValue(FALLBACK_LANGUAGE, out var english)
                    ? english
                    : "";
            }
        }

        /// <summary>
        /// Stores a wording. The first one for a language has each backslash-n turned into a newline;
        /// a later one for the same language replaces it as given.
        /// </summary>
        public void Add(string languageCode, string word)
        {
            if (!words.TryAdd(languageCode, word.Replace("\\n", "\n", StringComparison.Ordinal)))
            {
                words[languageCode] = word;
            }
        }

        internal void Replace(string languageCode, string word) => words[languageCode] = word;
    }
}
