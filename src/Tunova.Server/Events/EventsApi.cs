/*
 * Answers the challenge event's requests from the stored rounds and the entries that EventResults
 * gives for each round. CurrentAsync picks the running round and adds the caller's scores over all
 * rounds, RankAsync lists one round, and WinnersAsync renders the first entry of each round as
 * HTML. Both RankAsync and WinnersAsync take the order of RoundAsync's list as the ranking, so
 * that list must come best first. The wallet routes share one handler that only refuses.
 */
using System.Net;
using System.Security.Claims;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Auth;
using Tunova.Server.Catalogue;
using Tunova.Server.Http;
using Tunova.Server.Storage;

namespace Tunova.Server.Events;

/// <summary>
/// The challenge event: its state, each round's ranking and a page of the winners. The event is closed, and the wallet
/// it was paid with is not offered here, so the wallet payment requests are refused with a message.
/// </summary>
public static class EventsApi
{
    /// <summary>
    /// Caps the listed rankers only; the caller's own rank is looked up in the whole list.
    /// </summary>
    public const int TOP_COUNT = 100;

    public const string MESSAGE_NO_EVENT = "There is no challenge event.";
    public const string MESSAGE_NO_ROUND = "There is no such round of the challenge.";
    public const string MESSAGE_WALLET_UNAVAILABLE = "Wallet payments are not available.";

    public static void MapEvents(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("api/event/onto").RequireAuthorization();
        group.MapGet("current", CurrentAsync);
        group.MapGet("{round}/rank", RankAsync);
        // Mapped on the app and not on the group, so the group's sign-in requirement does not
        // apply to this page.
        app.MapGet("api/event/onto/winner", WinnersAsync);

        var wallet = app.MapGroup("api/dapp/payment").RequireAuthorization();
        wallet.MapPost("request/ong", WalletUnavailable).DisableAntiforgery();
        wallet.MapPost("request/ong/result/polling", WalletUnavailable).DisableAntiforgery();
        wallet.MapGet("store/ong", WalletUnavailable);
    }

    private static JsonHttpResult<MessageBody> WalletUnavailable() => ApiResults.Status(StatusCodes.Status403Forbidden, MESSAGE_WALLET_UNAVAILABLE);

    private static async Task<Results<Ok<EventStateBody>, NotFound<MessageBody>>> CurrentAsync(
        ClaimsPrincipal principal, TunovaDb db, EventResults results, TimeProvider time, CancellationToken cancellationToken)
    {
        var rounds = await db.EventRounds.AsNoTracking().OrderBy(r => r.Round).ToListAsync(cancellationToken);
        if (rounds.Count == 0) return ApiResults.NotFound(MESSAGE_NO_EVENT);
        var now = time.NowMs();
        // Picks the last round already started, even if it has ended, or the first when none has.
        // With starts at 100 and 200, a time of 50 or 150 gives the first round and 250 the
        // second. This needs start times that rise with the round number.
        var current = rounds.LastOrDefault(r => r.StartsAt <= now) ?? rounds[0];
        var userId = principal.UserId();

        // The total: each player's best of every round, summed; ranked by that sum.
        var totals = new Dictionary<long, long>();
        var clearedCurrent = false;
        var clearedAny = false;
        foreach (var round in rounds)
            foreach (var entry in await results.RoundAsync(db, round, now, cancellationToken))
            {
                totals[entry.UserId] = totals.GetValueOrDefault(entry.UserId) + entry.Score;
                if (entry.UserId != userId) continue;
                clearedAny = true;
                // An entry is enough to count as cleared, whatever its score; the rank below also
                // needs a total above zero.
                clearedCurrent |= round.Round == current.Round;
            }
        var myTotal = totals.GetValueOrDefault(userId);
        // Equal totals share a rank: with 500, 300 and 300, both players on 300 get 1 + 1 = 2.
        // Rank 0 means no total yet, whereas RankAsync reports -1 for a caller without an entry.
        var myRank = myTotal > 0 ? 1 + totals.Values.Count(t => t > myTotal) : 0;
        // Times are kept in milliseconds but sent in whole seconds.
        return TypedResults.Ok(new EventStateBody(current.Round, current.Difficulty, current.ProductId, now / 1000, current.EndsAt / 1000,
            clearedCurrent, myTotal, myRank, clearedAny));
    }

    private static async Task<Results<Ok<EventRankingBody>, BadRequest<MessageBody>, NotFound<MessageBody>>> RankAsync(
        string round, ClaimsPrincipal principal, TunovaDb db, EventResults results, TimeProvider time, CancellationToken cancellationToken)
    {
        // The upper bound keeps the cast below from wrapping: 4294967297 would otherwise become
        // round 1.
        if (!Ids.TryParse(round, out var number) || number > int.MaxValue) return ApiResults.Bad(MESSAGE_NO_ROUND);
        var stored = await db.EventRounds.AsNoTracking().FirstOrDefaultAsync(r => r.Round == (int)number, cancellationToken);
        if (stored == null) return ApiResults.NotFound("There is no such round.");
        var entries = await results.RoundAsync(db, stored, time.NowMs(), cancellationToken);
        var userId = principal.UserId();
        // Ranks are list positions, so equal scores still get different ranks. Without an entry
        // the default tuple has a null Entry, which is tested below.
        var mine = entries.Select((e, i) => (Entry: e, Rank: i + 1)).FirstOrDefault(t => t.Entry.UserId == userId);
        var rankers = entries.Take(TOP_COUNT).Select((e, i) => new RankerBody(e.Nickname, i + 1, e.Score, e.PlayCount, e.Skin)).ToList();
        return TypedResults.Ok(new EventRankingBody(mine.Entry == null ? -1 : mine.Rank, mine.Entry?.Score ?? 0, rankers));
    }

    /// <summary>A small page of each round's winner, for the event popup's result button.</summary>
    private static async Task<ContentHttpResult> WinnersAsync(TunovaDb db, EventResults results, TimeProvider time, CancellationToken cancellationToken)
    {
        var page = new StringBuilder("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Challenge results</title></head><body><h1>Challenge results</h1><ol>");
        var now = time.NowMs();
        foreach (var round in await db.EventRounds.AsNoTracking().OrderBy(r => r.Round).ToListAsync(cancellationToken))
        {
            // A round whose product is missing still gets its line, with an empty title.
            var title = await db.Products.Where(p => p.Id == round.ProductId).Select(p => p.Title).FirstOrDefaultAsync(cancellationToken) ?? "";
            var winner = (await results.RoundAsync(db, round, now, cancellationToken)).FirstOrDefault();
            // Titles and nicknames are encoded because they are placed straight into the markup.
            page.Append("<li>").Append(WebUtility.HtmlEncode(title)).Append(": ")
                .Append(winner == null ? "no entries" : WebUtility.HtmlEncode(winner.Nickname) + " " + winner.Score).Append("</li>");
        }
        return TypedResults.Content(page.Append("</ol></body></html>").ToString(), "text/html; charset=utf-8");
    }
}
