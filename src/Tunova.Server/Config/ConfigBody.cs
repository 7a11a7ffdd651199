using System.Text.Json.Serialization;

namespace Tunova.Server.Config;

/// <summary>The start-up configuration; its keys are upper case as the client reads them.</summary>
public sealed record ConfigBody(
    [property: JsonPropertyName("ON_MAINTAINANCE")] bool OnMaintenance,
    // The client's key really ends with a space.
    [property: JsonPropertyName("MAINTAINANCE_SERVER_MESSAGE "), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? MaintenanceMessage,
    [property: JsonPropertyName("ANDROID_MIN_VERSION")] int AndroidMinVersion,
    [property: JsonPropertyName("IOS_MIN_VERSION")] int IosMinVersion,
    [property: JsonPropertyName("HEART_CHANGE_TIME")] int HeartChangeTime,
    [property: JsonPropertyName("MAX_USER_HEART")] int MaxUserHeart,
    [property: JsonPropertyName("HEART_REFILL_COUNT")] int HeartRefillCount,
    [property: JsonPropertyName("HEART_REFILL_PRICE")] int HeartRefillPrice,
    [property: JsonPropertyName("FANPOINT_LEVEL_FACTOR")] double FanpointLevelFactor,
    [property: JsonPropertyName("LOCALIZATION_XML_URL")] string LocalizationXmlUrl,
    [property: JsonPropertyName("TUTORIAL_PID"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] long? TutorialPid,
    [property: JsonPropertyName("ON_EVENT")] bool OnEvent,
    [property: JsonPropertyName("GENRE")] IReadOnlyList<CategoryBody> Genre,
    [property: JsonPropertyName("MOOD")] IReadOnlyList<CategoryBody> Mood,
    [property: JsonPropertyName("BIWEEKLY_PIDS")] IReadOnlyList<long> BiweeklyPids);

/// <summary>A genre or mood with its picture and theme colour (six hexadecimal digits).</summary>
public sealed record CategoryBody(string Name, string ImageUrl, string Color);
