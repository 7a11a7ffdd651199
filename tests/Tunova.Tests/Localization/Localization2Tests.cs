/*
 * Builds Localization2 tables from small XML documents and checks lookup, fallback, loading faults
 * and merging. Build passes the shared recording logger to each table, so a test can compare the
 * exact warnings. Tests that set no Language rely on a new table answering in English.
 */
using System.Xml.Linq;
using Microsoft.Extensions.Logging;
using Tunova.UI;

namespace Tunova.Tests.Localization;

public sealed class Localization2Tests
{
    /// <summary>
    /// In this raw literal \n is a backslash followed by an n, and the table has to turn it into a
    /// line break. The comment element carries a key but must be skipped, and the last entry
    /// repeats word.ok to provoke the duplicate warning.
    /// </summary>
    private const string DOCUMENT = """
        <locs>
          <loc key="word.ok"><en>OK</en><ko>확인</ko></loc>
          <loc key="only.korean"><ko>한국어만</ko></loc>
          <loc key="empty.korean"><en>English</en><ko /></loc>
          <loc key="two.lines"><en>first\nsecond</en><ko>첫째\n둘째</ko></loc>
          <loc key="twice"><ko>처음\n줄</ko><ko>두번째\n줄</ko></loc>
          <comment key="word.ok"><en>not an entry</en></comment>
          <loc key="word.ok"><en>Duplicate</en></loc>
        </locs>
        """;

    private readonly RecordingLogger logger = new();

    /// <summary>
    /// An empty Korean element counts as missing, so empty.korean gives "English". only.korean has
    /// no English to fall back on, so French gets an empty text.
    /// </summary>
    [Theory]
    [InlineData("ko", "word.ok", "확인")]
    [InlineData("en", "word.ok", "OK")]
    [InlineData("vi", "word.ok", "OK")]
    [InlineData("xx", "word.ok", "OK")]
    [InlineData("ko", "empty.korean", "English")]
    [InlineData("ko", "only.korean", "한국어만")]
    [InlineData("fr", "only.korean", "")]
    [InlineData("en", "only.korean", "")]
    [InlineData("ko", "no.such.key", "")]
    public void LookupFallsBackToEnglishThenToEmpty(string language, string key, string expected)
    {
        var table = Build(DOCUMENT);
        table.Language = language;

        Assert.Equal(expected, table[key]);
    }

    [Fact]
    public void BackslashNBecomesALineBreak()
    {
        var table = Build(DOCUMENT);

        Assert.Equal("first\nsecond", table["two.lines"]);
        table.Language = "ko";
        Assert.Equal("첫째\n둘째", table["two.lines"]);
    }

    [Fact]
    public void SecondWordingOfALanguageReplacesTheFirstUnconverted()
    {
        var table = Build(DOCUMENT);
        table.Language = "ko";

        // Only the first wording of a language is converted, so the replacement keeps its
        // backslash and n.
        Assert.Equal("두번째\\n줄", table["twice"]);
    }

    [Fact]
    public void DuplicateKeyIsLoggedAndTheFirstEntryStays()
    {
        var table = Build(DOCUMENT);

        Assert.Equal("OK", table["word.ok"]);
        Assert.Equal([(LogLevel.Warning, "localization file error in : word.ok")], logger.Entries);
    }

    /// <summary>
    /// The first document has a valid entry before the one without a key, yet nothing of it is
    /// kept: the constructor throws.
    /// </summary>
    [Theory]
    [InlineData("<locs><loc key=\"a\"><en>A</en></loc><loc><en>B</en></loc></locs>")]
    [InlineData("<strings><loc key=\"a\"><en>A</en></loc></strings>")]
    public void MalformedDocumentFailsAsAWhole(string xml)
    {
        Assert.Throws<FormatException>(() => Build(xml));
    }

    [Fact]
    public void MergeAddsAndReplacesWordsAndKeepsTheRest()
    {
        var table = Build(DOCUMENT);
        var downloaded = Build("""
            <locs>
              <loc key="word.ok"><fr>D'accord</fr><en>Okay</en></loc>
              <loc key="new.key"><en>New</en><ko>먼저</ko><ko>그대로\n유지</ko></loc>
            </locs>
            """);

        table.Merge(downloaded);

        Assert.Equal("Okay", table["word.ok"]);
        Assert.Equal("New", table["new.key"]);
        Assert.Equal("English", table["empty.korean"]);
        table.Language = "fr";
        Assert.Equal("D'accord", table["word.ok"]);
        table.Language = "ko";
        // The download gives word.ok only French and English, so its Korean survives: merging
        // works word by word, not entry by entry.
        Assert.Equal("확인", table["word.ok"]);
        // Copied as the downloaded table holds it, not converted a second time.
        Assert.Equal("그대로\\n유지", table["new.key"]);
        Assert.Equal("한국어만", table["only.korean"]);
    }

    [Fact]
    public void PairAddConvertsOnlyTheFirstWordingOfALanguage()
    {
        var pair = new Localization2.Pair();

        pair.Add("en", "a\\nb");
        pair.Add("ko", "가\\n나");
        pair.Add("ko", "다\\n라");

        Assert.Equal("a\nb", pair["en"]);
        Assert.Equal("다\\n라", pair["ko"]);
        Assert.Equal("a\nb", pair["vi"]);
        // The second Korean wording replaces the first, so three calls leave two words.
        Assert.Equal(2, pair.Words.Count);
    }

    private Localization2 Build(string xml) => new(XDocument.Parse(xml), logger);
}
