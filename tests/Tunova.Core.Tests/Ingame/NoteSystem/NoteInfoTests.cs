/*
 * Checks how the notes of a pattern are read from JSON and what a single note accepts.
 * TryParseArray takes text or a ready JsonArray and is all or nothing: one unreadable element
 * gives false and an empty result. Lane, start and duration are required and strict, while the
 * trigger and its parameter fall back to 0. The constructors enforce the same limits by throwing.
 */
using System.Text.Json.Nodes;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Core.Tests.Ingame.NoteSystem;

public class NoteInfoTests
{
    [Fact]
    public void ElementWithOnlyRequiredKeysIsATapNote()
    {
        Assert.True(NoteInfo.TryParseArray("""[{"room": 2, "note": {"seconds": 1.5, "durationSeconds": 0}}]""", out var infos));

        var info = Assert.Single(infos);
        Assert.Equal(2, info.Lane);
        Assert.Equal(1.5f, info.Time);
        Assert.Equal(0, info.Trigger);
        Assert.Equal(0f, info.TriggerParameter);
        Assert.False(info.IsLongNote);
    }

    /// <summary>
    /// U+FEFF is not JSON whitespace, so it has to be dropped before the text is parsed.
    /// </summary>
    [Fact]
    public void PatternSavedWithAByteOrderMarkIsRead()
    {
        Assert.True(NoteInfo.TryParseArray("\uFEFF[{\"room\": 1, \"note\": {\"seconds\": 1, \"durationSeconds\": 0}}]", out var infos));
        Assert.Single(infos);
    }

    /// <summary>
    /// 1.401298e-45 is the smallest positive single, so no threshold is allowed. A negative
    /// duration is accepted as a tap, yet EndTime still adds it and then lies before the start: 3 -
    /// 0.5 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(1.401298e-45f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.5f, false)]
    public void AnyPositiveDurationMakesALongNote(float duration, bool isLong)
    {
        var info = new NoteInfo(1, 3f, duration, 0, 0);

        Assert.Equal(isLong, info.IsLongNote);
        Assert.Equal(3f + duration, info.EndTime);
    }

    /// <summary>
    /// The times fall from 2.0 to 0.5 and the result is not sorted, so whoever needs time order
    /// must sort. Unknown keys are skipped, and a missing trigger reads as 0.
    /// </summary>
    [Fact]
    public void ElementsKeepArrayOrderAndTheirKinds()
    {
        const string text = """
            [
              {"room": 3, "note": {"seconds": 2.0, "durationSeconds": 0.5}, "extra": "ignored"},
              {"room": 0, "note": {"seconds": 1.0, "durationSeconds": 0}, "trigger": 255, "triggerParameter": 120},
              {"room": 1, "note": {"seconds": 0.5, "durationSeconds": 0}, "trigger": 7}
            ]
            """;

        Assert.True(NoteInfo.TryParseArray(text, out var infos));

        Assert.Equal([3, 0, 1], infos.Select(i => i.Lane));
        Assert.Equal([0, 255, 7], infos.Select(i => i.Trigger));
        Assert.Equal(120f, infos[1].TriggerParameter);
        Assert.Equal(2.5f, infos[0].EndTime);
    }

    /// <summary>
    /// A trigger must be a whole number, so "7" and 1.5 both read as 0. The two keys fall back
    /// separately: a bad parameter leaves its trigger of 192 or 255 intact.
    /// </summary>
    [Theory]
    [InlineData("\"trigger\": \"7\"", 0, 0f)]
    [InlineData("\"trigger\": 1.5", 0, 0f)]
    [InlineData("\"trigger\": null", 0, 0f)]
    [InlineData("\"trigger\": 192, \"triggerParameter\": null", 192, 0f)]
    [InlineData("\"trigger\": 255, \"triggerParameter\": \"fast\"", 255, 0f)]
    [InlineData("\"trigger\": 255, \"triggerParameter\": 95.5", 255, 95.5f)]
    public void UnreadableKindOrParameterFallsBackToZero(string kindKeys, int trigger, float parameter)
    {
        var text = $$"""[{"room": 0, "note": {"seconds": 1, "durationSeconds": 0}, {{kindKeys}}}]""";

        Assert.True(NoteInfo.TryParseArray(text, out var infos));

        Assert.Equal(trigger, infos[0].Trigger);
        Assert.Equal(parameter, infos[0].TriggerParameter);
    }

    /// <summary>
    /// Besides broken JSON and missing keys this covers numbers in quotes, a fractional lane and
    /// lanes outside 0 to 3. 1e39 is a valid JSON number but too large for a single, whose limit is
    /// about 3.4e38. In the last two rows a good first element does not save the pattern.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""[{"room": 0, "note": {"seconds": 1, "durationSeconds": 0}""")]
    [InlineData("""{"room": 0, "note": {"seconds": 1, "durationSeconds": 0}}""")]
    [InlineData("""[{"note": {"seconds": 1, "durationSeconds": 0}}]""")]
    [InlineData("""[{"room": 0}]""")]
    [InlineData("""[{"room": 0, "note": {"durationSeconds": 0}}]""")]
    [InlineData("""[{"room": 0, "note": {"seconds": 1}}]""")]
    [InlineData("""[{"room": "0", "note": {"seconds": 1, "durationSeconds": 0}}]""")]
    [InlineData("""[{"room": 0, "note": {"seconds": "1", "durationSeconds": 0}}]""")]
    [InlineData("""[{"room": 0, "note": {"seconds": 1, "durationSeconds": null}}]""")]
    [InlineData("""[{"room": 0, "note": [1, 0]}]""")]
    [InlineData("""[{"room": 1.5, "note": {"seconds": 1, "durationSeconds": 0}}]""")]
    [InlineData("""[{"room": 4, "note": {"seconds": 1, "durationSeconds": 0}}]""")]
    [InlineData("""[{"room": -1, "note": {"seconds": 1, "durationSeconds": 0}}]""")]
    [InlineData("""[{"room": 0, "note": {"seconds": NaN, "durationSeconds": 0}}]""")]
    [InlineData("""[{"room": 0, "note": {"seconds": "NaN", "durationSeconds": 0}}]""")]
    [InlineData("""[{"room": 0, "note": {"seconds": 1e39, "durationSeconds": 0}}]""")]
    [InlineData("""[{"room": 0, "note": {"seconds": 1, "durationSeconds": -1e400}}]""")]
    [InlineData("""[{"room": 0, "room": 1, "note": {"seconds": 1, "durationSeconds": 0}}]""")]
    [InlineData("""[{"room": 0, "note": {"seconds": 1, "durationSeconds": 0}}, null]""")]
    [InlineData("""[{"room": 0, "note": {"seconds": 1, "durationSeconds": 0}}, 3]""")]
    public void UnreadablePatternIsRefusedWithAnEmptyResult(string text)
    {
        Assert.False(NoteInfo.TryParseArray(text, out var infos));
        Assert.Empty(infos);
    }

    /// <summary>
    /// Nodes built in code hold C# values, here int and double, not parsed text, so the reader must
    /// cope with both kinds when it wants a single.
    /// </summary>
    [Fact]
    public void ArrayBuiltInCodeIsReadLikeParsedText()
    {
        var array = new JsonArray(
            new JsonObject { ["room"] = 1, ["note"] = new JsonObject { ["seconds"] = 2.5, ["durationSeconds"] = 0.25 } });

        Assert.True(NoteInfo.TryParseArray(array, out var infos));

        Assert.Equal(2.5f, infos[0].Time);
        Assert.Equal(0.25f, infos[0].Duration);
    }

    /// <summary>
    /// JsonNode.Parse accepts the repeated key, and the exception comes only when the object's
    /// members are first looked up. It therefore arises inside TryParseArray, which has to turn it
    /// into false.
    /// </summary>
    [Fact]
    public void ArrayWhoseObjectRepeatsAKeyIsRefusedNotThrown()
    {
        var array = JsonNode.Parse("""[{"room": 0, "room": 1, "note": {"seconds": 1, "durationSeconds": 0}}]""")!.AsArray();

        Assert.False(NoteInfo.TryParseArray(array, out var infos));
        Assert.Empty(infos);
    }

    /// <summary>
    /// TRIGGER_FROM_ELEMENT is a marker: with it both trigger and parameter come from the element,
    /// and the 2 passed in is ignored. With 192 the element's own 255 and 90 are ignored instead.
    /// Lane and timing are read from the element either way.
    /// </summary>
    [Fact]
    public void JsonConstructorTakesAGivenKindWithoutReadingTheElements()
    {
        var element = JsonNode.Parse("""{"room": 3, "note": {"seconds": 4, "durationSeconds": 1}, "trigger": 255, "triggerParameter": 90}""")!;

        var given = new NoteInfo(element, 192, 2f);
        var read = new NoteInfo(element, NoteInfo.TRIGGER_FROM_ELEMENT, 2f);

        Assert.Equal((192, 2f), (given.Trigger, given.TriggerParameter));
        Assert.Equal((255, 90f), (read.Trigger, read.TriggerParameter));
        Assert.Equal((3, 4f, 5f), (given.Lane, given.Time, given.EndTime));
    }

    /// <summary>
    /// A constructor has no false to return, so what TryParseArray refuses quietly is thrown here
    /// as a FormatException.
    /// </summary>
    [Fact]
    public void JsonConstructorRejectsAnElementWithoutTiming()
    {
        var element = JsonNode.Parse("""{"room": 3}""")!;

        Assert.Throws<FormatException>(() => new NoteInfo(element, NoteInfo.TRIGGER_FROM_ELEMENT, 0));
    }

    /// <summary>
    /// Lanes run from 0 to 3, and both start and duration must be finite.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f, 0f)]
    [InlineData(4, 0f, 0f)]
    [InlineData(0, float.NaN, 0f)]
    [InlineData(0, 0f, float.PositiveInfinity)]
    public void ValueConstructorRejectsWhatNoLaneOrClockCanHold(int lane, float time, float duration)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new NoteInfo(lane, time, duration, 0, 0));
    }
}
