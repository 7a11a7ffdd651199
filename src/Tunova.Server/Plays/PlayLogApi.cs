using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Plays;

/// <summary>
/// "GET api/play/{id}/log": the input log of a ranked play with what watching it needs. A ranked score of the catalogue
/// is public, so any signed-in player may watch any player's. Play ids count up, so to anyone but its player a play
/// that is not on a catalogue ranking (flagged, unfinished, on a player's own music) is no play at all; its player is
/// told why it cannot be watched. Reading it writes nothing.
/// </summary>
public static class PlayLogApi
{
    public const string MESSAGE_NO_PLAY = "There is no such play.";
    public const string MESSAGE_FLAGGED = "This play was flagged when it was checked and cannot be watched.";
    public const string MESSAGE_NOT_RANKED = "Only plays on a ranking can be watched.";

    /// <summary>
    /// A play to watch: its chart, its player's sync offset, the score and counts it was ranked with, the note skin
    /// whose perks it was judged with, and its log.
    /// </summary>
    public sealed record PlayLogBody(
        long PlayId, long ProductId, int Difficulty, string UserName, int Score, bool IsFullcombo, int HitPerfect, int HitGreat,
        int HitGood, int HitBad, int Miss, int MaxCombo, float SyncTime, string NoteSkin, byte[] PlayLogBinary);

    public static async Task<Results<Ok<PlayLogBody>, BadRequest<MessageBody>, NotFound<MessageBody>>> GetAsync(
        string id, ClaimsPrincipal principal, TunovaDb db, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var playId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        var play = await db.Plays.AsNoTracking().Where(p => p.Id == playId)
            .Select(p => new
            {
                p.Id,
                p.UserId,
                p.ProductId,
                // The products' query filter leaves out players' own music.
                InCatalogue = db.Products.Any(x => x.Id == p.ProductId),
                p.Difficulty,
                p.Score,
                p.IsFlagged,
                p.IsCompleted,
                p.IsFullCombo,
                p.Perfect,
                p.Great,
                p.Good,
                p.Bad,
                p.Miss,
                p.MaxCombo,
                Nickname = db.Users.Where(u => u.Id == p.UserId).Select(u => u.Nickname).FirstOrDefault(),
                Log = db.PlayLogs.FirstOrDefault(l => l.PlayId == p.Id),
            })
            .FirstOrDefaultAsync(cancellationToken);
        var ranked = play != null && play.InCatalogue && !play.IsFlagged && play.Log != null && play.IsCompleted;
        if (play == null || (!ranked && play.UserId != principal.UserId())) return ApiResults.NotFound(MESSAGE_NO_PLAY);
        if (play.IsFlagged) return ApiResults.NotFound(MESSAGE_FLAGGED);
        if (play.Log == null || !play.IsCompleted) return ApiResults.NotFound(MESSAGE_NOT_RANKED);
        return TypedResults.Ok(new PlayLogBody(play.Id, play.ProductId, play.Difficulty, play.Nickname ?? "", play.Score, play.IsFullCombo,
            play.Perfect, play.Great, play.Good, play.Bad, play.Miss, play.MaxCombo, play.Log.SyncTime, play.Log.NoteSkin, play.Log.Log));
    }
}
