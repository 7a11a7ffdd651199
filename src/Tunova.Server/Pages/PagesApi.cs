/*
 * Serves a fixed set of text pages, each on its own GET route, from a table held in memory.
 * MapPages registers the route that issues sign-in codes and then the pages. A page request goes
 * through PageSignIn.RedeemAsync first: an address with a code is answered by a redirect, and the
 * browser's next request, now without the code, gets the page itself. Render builds the HTML anew
 * for each such request from the table row and the nickname found through the session cookie.
 */
using System.Net;
using Tunova.Server.Storage;

namespace Tunova.Server.Pages;

/// <summary>
/// The small web pages the game opens in the browser, with "?country=…" and, for a signed-in player, a one-time
/// "code=…" (<see cref="PageSignIn"/>): a signed-in page names its player. Nothing of the query is logged or echoed.
/// </summary>
public static class PagesApi
{
    /// <summary>
    /// Path is a route pattern, so braces in it would be read as route parameters. Title and
    /// Paragraphs are plain text: Render encodes them, and markup written here would show up
    /// literally.
    /// </summary>
    private sealed record PageText(string Path, string Title, string[] Paragraphs);

    /// <summary>
    /// Paths must stay distinct, or a request would match two endpoints and fail. The texts repeat
    /// rules kept elsewhere by hand: the parts of the fan points are FanPoints.For's, and the
    /// rewards at levels 5, 10 and 15 are LevelRewards.At's. "policy" and "privacy" carry the same
    /// paragraphs, so a change to one belongs in the other too.
    /// </summary>
    private static readonly PageText[] pages =
    [
        new("guide", "How to play", [
            "Notes fall down four lanes towards the grade line. Tap a lane as a note reaches the line, and hold it for as long as a long note lasts.",
            "Every note is judged perfect, great, good, bad or miss. Keep the combo going for a higher score; on normal and hard an empty life gauge ends the play.",
            "On a desktop the lane keys are D, F, J and K by default, and the mouse works as a finger."]),
        new("guide/game-play", "Climbing the levels", [
            "Finished plays earn fan points: for the score, the chart's level, a first clear, a full combo and an S grade.",
            "Fan points raise your level from 1 to 15. Each level opens the free charts of that level; levels 5, 10 and 15 bring a reward.",
            "The challenge tracks on the home screen are the charts of your next level."]),
        new("guide/artist-detail", "Artists", [
            "Every track belongs to an artist. Follow an artist from their page to keep their new tracks in sight.",
            "Fan points you earn on an artist's tracks count towards their fan ranking, where your own place is shown."]),
        new("event", "The song challenge", [
            "The song challenge ran in rounds of a week, each on one track and one difficulty. A round ranked every player's best score on it.",
            "The challenge has ended: its rounds, their tracks and each round's winners stay on its page, opened from the home banner.",
            "The tracks of the challenge stay in the catalogue, to be played and ranked as any other."]),
        new("download", "A newer game", [
            "This service needs a newer version of the game than the one you are playing.",
            "Get the new version where you got this one, then sign in again: your account, level, Vyn and scores are kept by the service."]),
        new("policy", "Terms and privacy", [
            "This service keeps what the game needs to work: your nickname, your plays and scores, your purchases with Vyn and the tracks you like.",
            "A guest account is bound to this device by a random identity; only a one-way digest of it is stored. Access tokens are stored only as digests too.",
            "Nothing is shared with anybody else. Your nickname and best scores appear in the rankings."]),
        new("terms", "Terms of service", [
            "Play fair: a score must come from your own play. A play whose score its input does not support is kept with the score the input supports.",
            "Vyn and the items bought with it belong to your account and cannot be exchanged for money. A nickname must not insult or impersonate anybody.",
            "Music you upload must be yours to share. An account that breaks these terms may be closed."]),
        new("privacy", "Privacy policy", [
            "This service keeps what the game needs to work: your nickname, your plays and scores, your purchases with Vyn and the tracks you like.",
            "A guest account is bound to this device by a random identity; only a one-way digest of it is stored. Access tokens are stored only as digests too.",
            "Nothing is shared with anybody else. Your nickname and best scores appear in the rankings."]),
    ];

    public static void MapPages(this IEndpointRouteBuilder app)
    {
        app.MapPageCode();
        foreach (var page in pages)
        {
            // RedeemAsync returns null only when the query has no "code" key, and only then is the
            // session looked up and the page rendered. An empty, unknown or expired code redirects
            // as well, just without a new cookie: "/guide?country=KR&code=abc" leads to
            // "/guide?country=KR" either way. These routes ask for no authorization, so signed-out
            // visitors can read them.
            app.MapGet(page.Path, async (HttpContext context, TunovaDb db, TimeProvider time) =>
                await PageSignIn.RedeemAsync(context, db, time)
                ?? TypedResults.Text(Render(page, await PageSignIn.PlayerAsync(context, db, time)), "text/html; charset=utf-8"));
        }
    }

    /// <param name="player">The signed-in player's nickname, or null.</param>
    private static string Render(PageText page, string? player)
    {
        var body = string.Concat(page.Paragraphs.Select(p => $"<p>{WebUtility.HtmlEncode(p)}</p>"));
        var title = WebUtility.HtmlEncode(page.Title);
        // PlayerAsync turns a missing nickname into "", so null means no valid session and "" a
        // signed-in player without a name. The nickname is the player's own text and must be
        // encoded before it enters the HTML.
        var signedIn = player switch
        {
            null => "",
            "" => "<p class=\"player\">Signed in</p>",
            _ => $"<p class=\"player\">Signed in as {WebUtility.HtmlEncode(player)}</p>",
        };
        // In the interpolated style line the doubled braces come out as single CSS braces; a
        // single one there would start an expression.
        return "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">"
            + $"<title>{title}</title><style>body{{background:#121218;color:#e8e8f0;font-family:sans-serif;margin:24px;line-height:1.5}}h1{{color:#b466ea}}.player{{color:#9597e2}}</style>"
            + $"</head><body>{signedIn}<h1>{title}</h1>{body}</body></html>";
    }
}
