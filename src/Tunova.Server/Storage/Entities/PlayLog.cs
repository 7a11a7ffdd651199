namespace Tunova.Server.Storage.Entities;

/// <summary>
/// The input log of a ranked play, kept so that anyone can watch it judged again: the plays that set their player's
/// best on the chart or in the league period, unflagged. The play's counts and score are in its <see cref="Play"/>.
/// </summary>
public sealed class PlayLog
{
    public long PlayId { get; set; }

    public long UserId { get; set; }

    public long ProductId { get; set; }

    public int Difficulty { get; set; }

    /// <summary>When the play ended: the best score it set carries the same moment.</summary>
    public long EndedAt { get; set; }

    /// <summary>The player's sync offset, seconds: the music was heard at the play clock minus this.</summary>
    public float SyncTime { get; set; }

    /// <summary>
    /// The note skin whose perks the ranked replay judged with (<see cref="Tunova.Ingame.NoteSkinPerks"/>); any skin
    /// with the same perks judges alike. Plain judgement for "default" and for logs kept before skins were told apart.
    /// </summary>
    public string NoteSkin { get; set; } = Tunova.Ingame.NoteSkinPerks.NONE;

    /// <summary>The binary input log as the replay read it (<see cref="Tunova.Ingame.InputLog"/>).</summary>
    public byte[] Log { get; set; } = [];
}
