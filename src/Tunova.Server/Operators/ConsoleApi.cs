/*
 * Serves the operators' console: its embedded page, its session routes and the JSON routes its
 * script calls. Reads go to ConsoleFigures or to queries here, while actions pass one more filter
 * and then ActAsync, which turns an outcome of ReviewActions into a status code. The JSON routes
 * take their access rule from their group, but the page's files stand outside it, so AssetAsync
 * checks the caller itself. AddConsole has to register the services before these routes can be
 * answered.
 */
using System.Reflection;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Ingame;
using Tunova.Server.Auth;
using Tunova.Server.Catalogue;
using Tunova.Server.Http;
using Tunova.Server.Rankings;
using Tunova.Server.Storage;

namespace Tunova.Server.Operators;

/// <summary>
/// The operators' console: its page under "console/" and the figures, flagged plays and actions its script reads
/// and sends under "console/api/", all for operators only.
/// </summary>
public static class ConsoleApi
{
    /// <summary>
    /// There is no paging: an older flagged play comes into view only when newer ones have been
    /// unflagged or removed.
    /// </summary>
    public const int FLAGGED_SHOWN = 50;
    public const int ACTIONS_SHOWN = 50;

    /// <summary>
    /// Also the answer for a play that exists but has not ended, since PlayAsync looks for ended
    /// plays only.
    /// </summary>
    public const string MESSAGE_NO_PLAY = "There is no such ended play.";
    public const string MESSAGE_NO_PLAYER = "There is no such player.";
    public const string MESSAGE_ALREADY = "This has been done already.";
    public const string MESSAGE_NO_ACTION = "There is no such action.";
    public const string MESSAGE_NO_LOG = "This play's input log was not kept.";

    /// <summary>The page's files, embedded in the service; served with a policy that runs only the page's own script.</summary>
    private static readonly Dictionary<string, string> assets = new(StringComparer.Ordinal)
    {
        ["index.html"] = "text/html; charset=utf-8",
        ["console.js"] = "text/javascript; charset=utf-8",
        ["console.css"] = "text/css; charset=utf-8",
    };

    /// <summary>
    /// Everything starts from 'none', so a new kind of resource, such as a font, is blocked by the
    /// browser until it is listed here. Inline scripts and styles are blocked too, because 'self'
    /// covers only files from this origin.
    /// </summary>
    private const string CONTENT_SECURITY = "default-src 'none'; script-src 'self'; style-src 'self'; connect-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>
    /// PlayAsync fills this for an ended play whether or not it is flagged; PlayBody.IsFlagged
    /// tells the two apart.
    /// </summary>
    public sealed record FlaggedBody(long PlayId, long UserId, string Nickname, long ProductId, string Title, int Difficulty, int ClaimedScore, int Score,
        long EndedAt, string Reason, bool IsBanned);

    public sealed record StandingBody(int Rank, int Score);

    public sealed record PlayBody(FlaggedBody Play, bool IsFlagged, StandingBody? Standing, PlayDrawing.DrawingBody Drawing);

    /// <summary>
    /// A null UndoneBy means the action still stands, which is how FlaggedAsync decides whether a
    /// removal counts.
    /// </summary>
    public sealed record ActionBody(long Id, long OperatorId, string Kind, long? PlayId, long UserId, long? UndoOf, long? UndoneBy, long At);

    /// <summary>
    /// The redirect to the trailing slash matters for relative addresses: from "/console" a browser
    /// resolves "console.js" to "/console.js", from "/console/" to "/console/console.js". PathBase
    /// is put in front so that this also works when the service is mounted under a prefix.
    /// </summary>
    public static void MapConsole(this IEndpointRouteBuilder app)
    {
        // Routing reads "console" and "console/" alike, and the page's addresses are relative to "console/".
        app.MapGet("console", (HttpContext context, IAuthorizationService authorization) => context.Request.Path.Value!.EndsWith('/')
            ? AssetAsync("index.html", context, authorization)
            : Task.FromResult<IResult>(TypedResults.Redirect(context.Request.PathBase + "/console/"))).ExcludeFromDescription();
        // The parameter matches a single path segment, so "console/api/live" does not end up here.
        // No policy is attached, because the sign-in form has to load before anyone is signed in.
        app.MapGet("console/{file}", AssetAsync).ExcludeFromDescription();
        app.MapConsoleSession();

        // Set on the group, so a route added to it, or to the nested group below, is for operators
        // without saying so itself.
        var api = app.MapGroup("console/api").RequireAuthorization(OperatorAccess.POLICY);
        // The sampling interval is passed on because it decides how old an instance's last sample
        // may be before the instance stops counting.
        api.MapGet("live", (ConsoleFigures figures, IOptions<ServerOptions> options, CancellationToken cancellationToken) =>
            figures.LiveAsync(options.Value.Operators.SampleSeconds, cancellationToken));
        api.MapGet("history", (ConsoleFigures figures, CancellationToken cancellationToken) => figures.HistoryAsync(cancellationToken));
        api.MapGet("funnel", (ConsoleFigures figures, CancellationToken cancellationToken) => figures.FunnelAsync(cancellationToken));
        api.MapGet("tracks", (ConsoleFigures figures, CancellationToken cancellationToken) => figures.TopTracksAsync(cancellationToken));
        api.MapGet("flagged", FlaggedAsync);
        api.MapGet("plays/{id}", PlayAsync);
        api.MapGet("actions", ActionsAsync);

        // The empty prefix leaves the paths as they are; the nested group exists only to put the
        // header filter on routes that change something.
        var changes = api.MapGroup("").AddEndpointFilter(OperatorAccess.RequireConsoleHeader);
        // The operator's ID comes from the signed-in user, never from the request's own data.
        // Unlike the reads, these actions are given no cancellation token.
        changes.MapPost("plays/{id}/unflag", (string id, ClaimsPrincipal user, ReviewActions actions) =>
            ActAsync(id, MESSAGE_NO_PLAY, playId => actions.UnflagAsync(user.UserId(), playId)));
        changes.MapPost("plays/{id}/remove", (string id, ClaimsPrincipal user, ReviewActions actions) =>
            ActAsync(id, MESSAGE_NO_PLAY, playId => actions.RemoveAsync(user.UserId(), playId)));
        changes.MapPost("players/{id}/ban", (string id, ClaimsPrincipal user, ReviewActions actions) =>
            ActAsync(id, MESSAGE_NO_PLAYER, userId => actions.BanAsync(user.UserId(), userId)));
        // Here the ID is that of a recorded action, as listed by ActionsAsync, not of a play or a
        // player.
        changes.MapPost("actions/{id}/undo", (string id, ClaimsPrincipal user, ReviewActions actions) =>
            ActAsync(id, MESSAGE_NO_ACTION, actionId => actions.UndoAsync(user.UserId(), actionId)));
    }

    /// <summary>
    /// The page's files. They hold no data, so the sign-in form is served to anyone; a signed-in player who is not an
    /// operator is refused here as on every console route.
    /// </summary>
    private static async Task<IResult> AssetAsync(string file, HttpContext context, IAuthorizationService authorization)
    {
        // The dictionary is the list of what may be served: only a name found in it reaches the
        // resource lookup. The comparison is ordinal, so "Console.js" is not found.
        if (!assets.TryGetValue(file, out var type)) return ApiResults.NotFound("There is no such page.");
        // A visitor with neither header nor cookie skips the check and gets the page.
        if (context.Request.Headers.ContainsKey(TokenAuthenticationHandler.HEADER) || context.Request.Cookies.ContainsKey(ConsoleCookieHandler.COOKIE))
        {
            // The token is tried first and the cookie only if that fails. An ended session leaves
            // the user null, so its holder gets the page and can sign in again instead of being
            // refused.
            var signedIn = await context.AuthenticateAsync(TokenAuthenticationHandler.SCHEME);
            var user = signedIn.Succeeded ? signedIn.Principal : (await context.AuthenticateAsync(ConsoleCookieHandler.SCHEME)).Principal;
            if (user != null && !(await authorization.AuthorizeAsync(user, context, OperatorAccess.POLICY)).Succeeded)
                return ApiResults.Status(StatusCodes.Status403Forbidden, OperatorAccess.MESSAGE_NOT_OPERATOR);
        }
        // The name must match an embedded resource exactly, and the "!" relies on it: a new page
        // file has to be both embedded under this prefix and added to the dictionary.
        var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Tunova.Server.Operators.Console." + file)!;
        context.Response.Headers.ContentSecurityPolicy = CONTENT_SECURITY;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        // Lets the browser keep a copy but makes it check with the server before using it, so a
        // changed page is not hidden by an old one.
        context.Response.Headers.CacheControl = "no-cache";
        return TypedResults.Stream(stream, type);
    }

    /// <summary>
    /// Shared by the four actions: parses the ID, runs the action and maps its outcome, with the
    /// caller choosing the text for a missing target.
    /// </summary>
    private static async Task<Results<NoContent, BadRequest<MessageBody>, NotFound<MessageBody>, JsonHttpResult<MessageBody>>> ActAsync(
        string id, string notFound, Func<long, Task<ReviewActions.Outcome>> act)
    {
        if (!Ids.TryParse(id, out var value)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        // The last arm takes every outcome but Done and NotFound, so a value added to the enum
        // would be answered as a 409 until it gets its own arm.
        return await act(value) switch
        {
            ReviewActions.Outcome.Done => TypedResults.NoContent(),
            ReviewActions.Outcome.NotFound => ApiResults.NotFound(notFound),
            _ => ApiResults.Status(StatusCodes.Status409Conflict, MESSAGE_ALREADY),
        };
    }

    /// <summary>Flagged plays waiting for review, latest first: those no standing removal has dealt with.</summary>
    private static Task<List<FlaggedBody>> FlaggedAsync(TunovaDb db, CancellationToken cancellationToken) =>
        Flagged(db, db.Plays.Where(p => p.IsFlagged && p.EndedAt != null
                && !db.OperatorActions.Any(a => a.PlayId == p.Id && a.Kind == ReviewActions.REMOVE && a.UndoneBy == null))
            .OrderByDescending(p => p.EndedAt).Take(FLAGGED_SHOWN)).ToListAsync(cancellationToken);

    /// <summary>
    /// Extends the caller's query rather than running it, so filters, order and limit stay in one
    /// database query. Product filters are ignored so that a play on a filtered product still shows
    /// its title. The zero for EndedAt only satisfies the type: both callers select ended plays.
    /// </summary>
    private static IQueryable<FlaggedBody> Flagged(TunovaDb db, IQueryable<Storage.Entities.Play> plays) => plays.Select(p => new FlaggedBody(
        p.Id, p.UserId, db.Users.Where(u => u.Id == p.UserId).Select(u => u.Nickname).FirstOrDefault() ?? "",
        p.ProductId, db.Products.IgnoreQueryFilters().Where(t => t.Id == p.ProductId).Select(t => t.Title).FirstOrDefault() ?? "",
        p.Difficulty, p.ClaimedScore, p.Score, p.EndedAt ?? 0,
        "claimed " + p.ClaimedScore + ", the replay of its log supports " + p.Score,
        db.PlayerBans.Any(b => b.UserId == p.UserId)));

    /// <summary>One play with its drawing and where its player stands on its chart now.</summary>
    private static async Task<Results<Ok<PlayBody>, BadRequest<MessageBody>, NotFound<MessageBody>>> PlayAsync(
        string id, TunovaDb db, TrackRanking rankings, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var playId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        var play = await Flagged(db, db.Plays.Where(p => p.Id == playId && p.EndedAt != null)).FirstOrDefaultAsync(cancellationToken);
        if (play == null) return ApiResults.NotFound(MESSAGE_NO_PLAY);
        // A second read for what FlaggedBody does not carry: the flag and the stored log.
        var stored = await db.Plays.AsNoTracking().Where(p => p.Id == playId)
            .Select(p => new { p.IsFlagged, Log = db.PlayLogs.FirstOrDefault(l => l.PlayId == p.Id) }).FirstAsync(cancellationToken);
        // A log that cannot be read gets the same answer as one that is absent, as neither can be
        // drawn.
        if (stored.Log == null || !InputLog.TryRead(stored.Log.Log, out var log)) return ApiResults.NotFound(MESSAGE_NO_LOG);
        // Takes for granted that the play's chart and product rows exist; FirstAsync throws if
        // they do not.
        var chart = await db.Charts.AsNoTracking().Where(c => c.ProductId == play.ProductId && c.Difficulty == play.Difficulty)
            .Join(db.Products.IgnoreQueryFilters(), c => c.ProductId, p => p.Id, (c, p) => new { c.Pattern, p.LengthSeconds })
            .FirstAsync(cancellationToken);
        // Charts are checked before they are stored, so a stored one always parses.
        var pattern = ChartPattern.TryParse(chart.Pattern, chart.LengthSeconds)!;
        // The drawing runs two seconds past the track's length, so a 120-second track is drawn
        // over 122.
        var drawing = PlayDrawing.Draw(pattern.Notes, chart.LengthSeconds + 2f, play.Difficulty, log, stored.Log.NoteSkin);

        var list = await rankings.ListAsync(play.ProductId, play.Difficulty, cancellationToken);
        // Null when the player has no entry on this chart. The score comes from the ranking entry
        // and need not be this play's.
        var standing = list.Find(play.UserId) is { } key ? new StandingBody(list.RankOf(key), (int)key.Value) : null;
        return TypedResults.Ok(new PlayBody(play, stored.IsFlagged, standing, drawing));
    }

    private static Task<List<ActionBody>> ActionsAsync(TunovaDb db, CancellationToken cancellationToken) =>
        db.OperatorActions.AsNoTracking().OrderByDescending(a => a.Id).Take(ACTIONS_SHOWN)
            .Select(a => new ActionBody(a.Id, a.OperatorId, a.Kind, a.PlayId, a.UserId, a.UndoOf, a.UndoneBy, a.At)).ToListAsync(cancellationToken);

    /// <summary>
    /// ConsoleFigures is scoped because it holds a TunovaDb, which must not be shared between
    /// requests.
    /// </summary>
    public static IServiceCollection AddConsole(this IServiceCollection services)
    {
        services.AddOperatorAccess();
        services.AddScoped<ConsoleFigures>();
        services.AddScoped<ReviewActions>();
        return services;
    }
}
