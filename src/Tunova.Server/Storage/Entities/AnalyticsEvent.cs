namespace Tunova.Server.Storage.Entities;

/// <summary>
/// One analytics event the game sent: its name, its properties as a JSON object, when it happened on the player's
/// device and when it arrived. Rows older than the retention period are deleted; a player's go with their account.
/// </summary>
public sealed class AnalyticsEvent
{
    public long Id { get; set; }

    public long UserId { get; set; }

    public string Name { get; set; } = "";

    /// <summary>The properties as sent, a JSON object of strings and numbers.</summary>
    public string Properties { get; set; } = "{}";

    /// <summary>The device's time of the event, kept within a day of <see cref="ReceivedAt"/>.</summary>
    public long OccurredAt { get; set; }

    public long ReceivedAt { get; set; }
}
