using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tunova.Ingame.NoteSystem;

/// <summary>
/// One element of a note pattern: a playable note or a marker. Immutable.
/// Times are seconds on the play clock.
/// </summary>
public sealed class NoteInfo
{
    /// <summary>Lanes of a play; the judgement engine polls exactly this many.</summary>
    public const int LANE_COUNT = 4;

    /// <summary>Pass this as the trigger of the JSON constructor to read "trigger" and "triggerParameter" from the element.</summary>
    public const int TRIGGER_FROM_ELEMENT = -1;

    public const int TRIGGER_NOTE = 0;
    public const int TRIGGER_BEAT = 192;
    public const int TRIGGER_TEMPO = 255;

    private static readonly JsonDocumentOptions patternDocumentOptions = new() { AllowDuplicateProperties = false };

    /// <summary>Stores the five values.</summary>
    /// <exception cref="ArgumentOutOfRangeException">
    /// The lane is outside 0..3, or the time or duration is not finite: the detectors and the judgement engine
    /// could not place such a note.
    /// </exception>
    public NoteInfo(int lane, float time, float duration, int trigger, float triggerParameter)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lane);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(lane, LANE_COUNT);
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "The time must be finite.");
        if (!float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "The duration must be finite.");

        Lane = lane;
        Time = time;
        Duration = duration;
        Trigger = trigger;
        TriggerParameter = triggerParameter;
        EndTime = time + duration;
    }

    /// <summary>
    /// Reads "room", "note"."seconds" and "note"."durationSeconds" from a pattern element. With
    /// <paramref name="trigger"/> = <see cref="TRIGGER_FROM_ELEMENT"/> it also reads "trigger" and "triggerParameter"
    /// (unreadable or missing means 0); otherwise it takes both arguments as they are.
    /// </summary>
    /// <exception cref="FormatException">A required key is missing, not a number, not finite, or the lane is outside 0..3.</exception>
    public NoteInfo(JsonNode jToken, int trigger, float triggerParameter)
    {
        if (!TryReadRequired(jToken, out var lane, out var time, out var duration))
            throw new FormatException("The note element lacks a readable \"room\", \"note\".\"seconds\" or \"note\".\"durationSeconds\".");

        Lane = lane;
        Time = time;
        Duration = duration;
        Trigger = trigger == TRIGGER_FROM_ELEMENT ? ReadTrigger(jToken) : trigger;
        TriggerParameter = trigger == TRIGGER_FROM_ELEMENT ? ReadTriggerParameter(jToken) : triggerParameter;
        EndTime = time + duration;
    }

    /// <summary>"room": 0 = leftmost … 3 = rightmost.</summary>
    public int Lane { get; }

    /// <summary>Time of the head, seconds.</summary>
    public float Time { get; }

    /// <summary>Hold length, seconds; zero or negative for a tap note.</summary>
    public float Duration { get; }

    /// <summary>Kind: <see cref="TRIGGER_NOTE"/>, <see cref="TRIGGER_TEMPO"/>, <see cref="TRIGGER_BEAT"/> or any other marker.</summary>
    public int Trigger { get; }

    /// <summary>Parameter of the kind (beats per minute for a tempo marker).</summary>
    public float TriggerParameter { get; }

    /// <summary><see cref="Time"/> + <see cref="Duration"/>, in single precision.</summary>
    public float EndTime { get; }

    /// <summary>Any positive duration, however small, makes a hold note.</summary>
    public bool IsLongNote => Duration >= float.Epsilon;

    /// <summary>
    /// Builds one record per element, in array order, reading each element's kind from the element.
    /// Returns false with an empty <paramref name="result"/> when any element cannot be read: a required key missing,
    /// a string where a number belongs, a value that is not finite in single precision, or a lane outside 0..3.
    /// </summary>
    public static bool TryParseArray(JsonArray jArray, out IReadOnlyList<NoteInfo> result)
    {
        var infos = new List<NoteInfo>(jArray.Count);
        foreach (var element in jArray)
        {
            if (!TryRead(element, out var info))
            {
                result = [];
                return false;
            }
            infos.Add(info);
        }
        result = infos;
        return true;
    }

    /// <summary>
    /// Parses pattern text (a JSON array of note objects) as <see cref="TryParseArray(JsonArray, out IReadOnlyList{NoteInfo})"/> does.
    /// Text that is not JSON, not an array, or repeats a key inside an object gives false. A leading byte-order mark,
    /// which editors often save, is skipped.
    /// </summary>
    public static bool TryParseArray(string text, out IReadOnlyList<NoteInfo> result)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text.StartsWith('\uFEFF') ? text[1..] : text, documentOptions: patternDocumentOptions);
        }
        catch (JsonException)
        {
            result = [];
            return false;
        }
        if (root is JsonArray array) return TryParseArray(array, out result);
        result = [];
        return false;
    }

    private static bool TryRead(JsonNode? element, [NotNullWhen(true)] out NoteInfo? info)
    {
        info = null;
        try
        {
            if (!TryReadRequired(element, out var lane, out var time, out var duration)) return false;
            info = new NoteInfo(lane, time, duration, ReadTrigger(element!), ReadTriggerParameter(element!));
            return true;
        }
        catch (ArgumentException)
        {
            // A JsonObject built from a source with a repeated key throws on its first access.
            return false;
        }
    }

    private static bool TryReadRequired(JsonNode? element, out int lane, out float time, out float duration)
    {
        time = 0;
        duration = 0;
        lane = 0;
        return element is JsonObject obj
            && TryGetInt(obj["room"], out lane) && lane is >= 0 and < LANE_COUNT
            && obj["note"] is JsonObject note
            && TryGetFloat(note["seconds"], out time) && float.IsFinite(time)
            && TryGetFloat(note["durationSeconds"], out duration) && float.IsFinite(duration);
    }

    private static int ReadTrigger(JsonNode element) =>
        element is JsonObject obj && TryGetInt(obj["trigger"], out var trigger) ? trigger : TRIGGER_NOTE;

    private static float ReadTriggerParameter(JsonNode element) =>
        element is JsonObject obj && TryGetFloat(obj["triggerParameter"], out var parameter) ? parameter : 0f;

    private static bool TryGetInt(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    private static bool TryGetFloat(JsonNode? node, out float value)
    {
        value = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        if (v.TryGetValue(out value)) return true;
        // A value built in code from a double or an integer does not convert to float by itself.
        if (v.TryGetValue(out double d)) { value = (float)d; return true; }
        if (v.TryGetValue(out long l)) { value = l; return true; }
        return false;
    }
}
