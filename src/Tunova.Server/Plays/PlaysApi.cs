using System.Diagnostics;
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Ingame;
using Tunova.Server.Auth;
using Tunova.Server.Catalogue;
using Tunova.Server.Http;
using Tunova.Server.Metrics;
using Tunova.Server.Music;
using Tunova.Server.OpenApi;
using Tunova.Server.Rankings;
using Tunova.Server.Shop;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Users;

namespace Tunova.Server.Plays;

/// <summary>Plays: registered before they start, submitted with their input log when they end, and replayed here.</summary>
public static class PlaysApi
{
    /// <summary>The whole play-end form: the log plus some text fields.</summary>
    public const long MAX_PLAY_END_BODY = PlayEndForm.MAX_LOG_BYTES + 64 * 1024;

    /// <summary>The claim may exceed the replay by this much: the client's frames and the replay's steps differ slightly.</summary>
    public const int SCORE_TOLERANCE = 100;

    /// <summary>
    /// Room between the service's clock and the play's: the game registers a play before it loads, so a real play's
    /// clock always runs behind the time since its start, and this only covers two instances' clocks differing.
    /// </summary>
    public const float PLAY_CLOCK_SLACK = 2f;

    public const string MESSAGE_NOT_OWNED = "Buy this track before playing it.";
    public const string MESSAGE_LOCKED = "This chart opens at a higher level.";
    public const string MESSAGE_TOO_SOON = "This result came in sooner than the track can be played, so it was not recorded.";
    public const string MESSAGE_SUPERSEDED = "A newer play was started, so this one was abandoned and its result no longer counts.";
    public const string MESSAGE_SUBMITTED = "This play's result has already been submitted.";
    public const string MESSAGE_OTHER_CHART = "This result belongs to another track or difficulty, so it was not recorded.";
    public const string MESSAGE_BAD_LOG = "This play's record could not be read, so its result was not recorded.";
    public const string MESSAGE_NOT_A_PLAY = "This play's record does not match the track, so its result was not recorded.";

    public sealed record PlayStartBody(long RequestId);

    /// <summary>A stored play as its end reads it, and on PostgreSQL the rows the play builds on as they stand now.</summary>
    private sealed record PlayRow(long UserId, long ProductId, int Difficulty, long StartedAt, long? EndedAt, string? SubmissionHash, string? Answer,
        PlayRecorder.Before? Before = null);

    /// <summary>Every play end asks this: compiled once, it skips the query's translation on each.</summary>
    private static readonly CompiledQuery<long, PlayRow?> PlayOfId = new((db, id, _) => db.Plays.Where(p => p.Id == id)
        .Select(p => new PlayRow(p.UserId, p.ProductId, p.Difficulty, p.StartedAt, p.EndedAt, p.SubmissionHash, p.Answer, null)).FirstOrDefault());

    /// <summary>
    /// The play with the rows it builds on, in the league period given, for a write that claims the play and records
    /// it in one round trip while those rows still stand so.
    /// </summary>
    private static readonly CompiledQuery<long, int, PlayRow?> PlayAndBeforeOfId = new((db, id, period, _) => db.Plays.Where(p => p.Id == id)
        .Select(p => new PlayRow(p.UserId, p.ProductId, p.Difficulty, p.StartedAt, p.EndedAt, p.SubmissionHash, p.Answer,
            new PlayRecorder.Before(
                db.Users.Where(u => u.Id == p.UserId).Select(u => u.Exp).FirstOrDefault(),
                db.Users.Where(u => u.Id == p.UserId).Select(u => u.PremiumUntil).FirstOrDefault(),
                db.BestScores.Where(b => b.UserId == p.UserId && b.ProductId == p.ProductId && b.Difficulty == p.Difficulty).Select(b => (int?)b.Score).FirstOrDefault(),
                db.BestScores.Where(b => b.UserId == p.UserId && b.ProductId == p.ProductId && b.Difficulty == p.Difficulty).Select(b => (long?)b.AchievedAt).FirstOrDefault(),
                db.LeagueBests.Where(b => b.UserId == p.UserId && b.ProductId == p.ProductId && b.Difficulty == p.Difficulty && b.Period == period)
                    .Select(b => (int?)b.Score).FirstOrDefault(),
                db.LeagueBests.Where(b => b.UserId == p.UserId && b.ProductId == p.ProductId && b.Difficulty == p.Difficulty && b.Period == period)
                    .Select(b => (bool?)b.IsFullCombo).FirstOrDefault())))
        .FirstOrDefault());

    public static void MapPlays(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("api/play").RequireAuthorization();
        group.MapPost("request", StartAsync).WithForm(FormFields.Whole("product_id"), FormFields.Whole("difficulty"));
        group.MapPost("request/{id}", EndAsync).WithForm(PlayEndForm.FIELDS)
            .WithMetadata(new RequestSizeLimitAttribute(MAX_PLAY_END_BODY))
            .WithFormOptions(multipartBodyLengthLimit: MAX_PLAY_END_BODY);
        group.MapGet("{id}/log", PlayLogApi.GetAsync);
    }

    private static async Task<Results<Ok<PlayStartBody>, BadRequest<MessageBody>, NotFound<MessageBody>, JsonHttpResult<MessageBody>>> StartAsync(
        HttpRequest request, ClaimsPrincipal principal, TunovaDb db, TimeProvider time, Progression progression, Writer writer,
        TunovaMetrics metrics, CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var productId = form.Int("product_id", 1, int.MaxValue);
        var difficulty = form.Int("difficulty", 0, 2);
        if (form.Error != null) return ApiResults.Bad(form.Error);

        var userId = principal.UserId();
        var now = time.NowMs();
        var play = new Play { UserId = userId, ProductId = productId, Difficulty = difficulty, StartedAt = now };
        // PostgreSQL reads what the start depends on in the write's first round trip, which also begins it; SQLite
        // reads it beside its one writer, which runs every write in turn.
        StartCheck? check = null;
        if (db is SqliteTunovaDb)
        {
            await db.Database.OpenConnectionAsync(cancellationToken);
            check = await CheckStartAsync(SqlWrite.Reading(db.Database.GetDbConnection()), userId, productId, difficulty, now, cancellationToken);
            if (Refusal(check, progression) is { } refused) return refused;
        }
        var id = await writer.RunAsync(db, async write =>
        {
            if (db is not SqliteTunovaDb) check = await CheckStartAsync(write, userId, productId, difficulty, now, cancellationToken);
            if (Refusal(check, progression) != null) return (long?)null;
            // One play open per player, so that plays cannot be run side by side to earn in one play's time what
            // several take. PostgreSQL: the player's row is locked first, so that two starts take turns and the second
            // sees the first's play; a unique index on the open play keeps the rule whatever writes.
            var batch = new SqlBatch();
            if (db is not SqliteTunovaDb) batch.Add($"""UPDATE "Users" SET "LastPlayedAt" = "LastPlayedAt" WHERE "Id" = {userId}""");
            batch.Add($"""
                UPDATE "Plays" SET "EndedAt" = {now}, "PlayType" = {PlayEndForm.PLAY_TYPE_ABANDON}
                WHERE "UserId" = {userId} AND "EndedAt" IS NULL
                """);
            // SQLite runs a batch's statements one by one and reads the first: the insert's id must come first.
            if (db is SqliteTunovaDb)
            {
                await write.ExecuteAsync(batch);
                batch = new SqlBatch();
            }
            SqlInsert.Add(batch, db.Model, play);
            return await write.FinishScalarAsync<long>(batch);
        });
        if (id == null) return Refusal(check, progression)!;
        metrics.PlaysStarted.Add(1);
        return TypedResults.Ok(new PlayStartBody(id.Value));
    }

    /// <summary>
    /// What a play start depends on, as one read: the chart's track and level, and the player's experience and access
    /// to a paid track (premium time or a purchase); null when the player sees no such chart.
    /// </summary>
    private sealed record StartCheck(int Price, bool IsPremiumTrial, bool IsTutorial, bool IsOwnMusic, int Level, long Exp, bool HasAccess);

    private static async Task<StartCheck?> CheckStartAsync(SqlWrite sql, long userId, long productId, int difficulty, long now, CancellationToken cancellationToken)
    {
        var rows = await sql.QueryAsync($"""
            SELECT p."Price", p."IsPremiumTrial", p."IsTutorial", CASE WHEN p."OwnerId" IS NULL THEN 0 ELSE 1 END, c."Level", u."Exp",
                CASE WHEN u."PremiumUntil" > {now} OR EXISTS (SELECT 1 FROM "Purchases" AS b WHERE b."UserId" = {userId} AND b."ProductId" = {productId}) THEN 1 ELSE 0 END
            FROM "Products" AS p
            JOIN "Charts" AS c ON c."ProductId" = p."Id" AND c."Difficulty" = {difficulty}
            JOIN "Users" AS u ON u."Id" = {userId}
            WHERE p."Id" = {productId} AND (p."OwnerId" IS NULL OR p."OwnerId" = {userId})
            LIMIT 1
            """, r => new StartCheck(r.GetInt32(0), r.GetBoolean(1), r.GetBoolean(2), r.GetInt32(3) != 0, r.GetInt32(4), r.GetInt64(5), r.GetInt32(6) != 0),
            cancellationToken);
        return rows.SingleOrDefault();
    }

    /// <summary>Why the player may not start the chart; null when they may.</summary>
    private static Results<Ok<PlayStartBody>, BadRequest<MessageBody>, NotFound<MessageBody>, JsonHttpResult<MessageBody>>? Refusal(StartCheck? check, Progression progression)
    {
        if (check == null) return ApiResults.NotFound("There is no such chart.");
        // The lock the track page shows: a free track's charts open by the player's level. The first run plays the
        // tutorial before any level is reached. A player's own music is open to them at every level.
        if (check.Price == 0 && !check.IsTutorial && !check.IsOwnMusic && progression.LevelOf(check.Exp) < check.Level)
            return ApiResults.Status(StatusCodes.Status403Forbidden, MESSAGE_LOCKED);
        // Only a paid track asks about the player: premium time or a purchase opens it.
        if (check.Price > 0 && !check.IsPremiumTrial && !check.HasAccess) return ApiResults.Status(StatusCodes.Status403Forbidden, MESSAGE_NOT_OWNED);
        return null;
    }

    private static async Task<Results<ContentHttpResult, BadRequest<MessageBody>, NotFound<MessageBody>, JsonHttpResult<MessageBody>>> EndAsync(
        string id, HttpRequest request, ClaimsPrincipal principal, TunovaDb db, ChartCache charts, PlayRecorder recorder, TimeProvider time,
        RankingPeriod period, IOptions<ServerOptions> options, TunovaMetrics metrics, CancellationToken cancellationToken)
    {
        var started = Stopwatch.GetTimestamp();
        if (!Ids.TryParse(id, out var playId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        var (form, error) = await PlayEndForm.ReadAsync(request, cancellationToken);
        if (form == null) return ApiResults.Bad(error!);

        // One connection for the whole play end, instead of one opened (and set up) per statement.
        await db.Database.OpenConnectionAsync(cancellationToken);
        var play = db is SqliteTunovaDb
            ? await PlayOfId.RunAsync(db, playId, cancellationToken)
            : await PlayAndBeforeOfId.RunAsync(db, playId, period.Current, cancellationToken);
        // Play ids count up: another player's play is no play at all, so that nobody learns whose plays exist.
        if (play == null || play.UserId != principal.UserId()) return ApiResults.NotFound(PlayLogApi.MESSAGE_NO_PLAY);
        if (play.ProductId != form.ProductId || play.Difficulty != form.Difficulty)
            return ApiResults.Bad(MESSAGE_OTHER_CHART);

        var hash = form.Hash();
        if (play.EndedAt != null) return Ended(play.SubmissionHash, play.Answer, hash);

        if (!InputLog.TryRead(form.Log, out var log)) return ApiResults.Bad(MESSAGE_BAD_LOG);
        var chart = await ChartAsync(db, charts, play.ProductId, play.Difficulty, cancellationToken);

        var timeLength = chart.LengthSeconds + 2f;
        // Anyone can build a perfect log from the public chart: it still takes the chart's time to play it.
        var elapsed = (time.NowMs() - play.StartedAt) / 1000f;
        if (options.Value.CheckPlayLength && !FitsIn(log, form.PlayType, chart.Pattern.Notes, elapsed + PLAY_CLOCK_SLACK))
            return ApiResults.Bad(MESSAGE_TOO_SOON);
        var endTime = form.PlayType == PlayEndForm.PLAY_TYPE_COMPLETE ? timeLength : form.PlayDuration;
        var claimsCompletion = form.PlayType == PlayEndForm.PLAY_TYPE_COMPLETE;
        var replayStarted = Stopwatch.GetTimestamp();
        var replay = PlayReplay.Run(chart.Pattern.Notes, timeLength, play.Difficulty, log, endTime);
        // The form does not say which note skin was played, so a claim the plain judgement does not explain is
        // judged again with the perks of each skin the player owns: a shield or a life cut changes grades and life.
        if (!PlayReplay.Explains(replay, form.Score, claimsCompletion))
        {
            var skins = await PerkSkinsAsync(db, play.UserId, time.NowMs(), cancellationToken);
            replay = PlayReplay.Choose(
                [replay, .. skins.Select(skin => PlayReplay.Run(chart.Pattern.Notes, timeLength, play.Difficulty, log, endTime, skin))],
                form.Score, claimsCompletion);
        }
        metrics.ReplayDuration.Record(Stopwatch.GetElapsedTime(replayStarted).TotalSeconds);
        if (replay == null) return ApiResults.Bad(MESSAGE_NOT_A_PLAY);

        // Play time is what the play can have lasted, whatever the claim.
        var seconds = Math.Clamp(Math.Min(form.PlayDuration, Math.Min(timeLength, elapsed + PLAY_CLOCK_SLACK)), 0f, timeLength);
        var key = new PlayRecorder.PlayKey(playId, play.UserId, play.ProductId, play.Difficulty);
        var answer = await recorder.RecordAsync(key, form, hash, replay, seconds, chart.Level, chart.ArtistId, chart.IsOwnMusic, play.Before, cancellationToken);
        if (answer != null) metrics.PlaysEnded.Add(1, TunovaMetrics.Outcome(form.PlayType));
        if (answer != null && PlayRecorder.IsFlagged(form.Score, replay)) metrics.PlaysFlagged.Add(1);
        metrics.PlayEndDuration.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, TunovaMetrics.Outcome(form.PlayType));
        // Another submission of the play got there first: when it was this same one (a re-send racing the first
        // through another instance), its answer is this one's too.
        if (answer != null) return TypedResults.Content(answer, "application/json");
        var ended = await db.Plays.AsNoTracking().Where(p => p.Id == playId).Select(p => new { p.SubmissionHash, p.Answer }).FirstAsync(cancellationToken);
        return Ended(ended.SubmissionHash, ended.Answer, hash);
    }

    /// <summary>
    /// The answer to a submission of a play that has ended: the first answer again for the same submission, else a
    /// refusal saying whether another submission or a newer play's start ended it.
    /// </summary>
    private static Results<ContentHttpResult, BadRequest<MessageBody>, NotFound<MessageBody>, JsonHttpResult<MessageBody>> Ended(
        string? submissionHash, string? answer, string hash)
    {
        if (submissionHash == hash && answer != null) return TypedResults.Content(answer, "application/json");
        return ApiResults.Status(StatusCodes.Status409Conflict, submissionHash == null ? MESSAGE_SUPERSEDED : MESSAGE_SUBMITTED);
    }

    /// <summary>
    /// The note skins <paramref name="userId"/> owns now (bought and not expired, or free) that change the judgement,
    /// one for each different perk.
    /// </summary>
    private static async Task<List<string>> PerkSkinsAsync(TunovaDb db, long userId, long now, CancellationToken cancellationToken)
    {
        var owned = await Skins.OwnedBy(db, userId, now).Select(s => s.SkinId).ToListAsync(cancellationToken);
        owned.AddRange(ShopCatalogue.All.Where(i => i.Type == ShopItem.TYPE_SKIN && i.PriceVyn == 0).Select(i => i.Alias));
        var perks = new List<string>();
        foreach (var skin in owned.Order(StringComparer.Ordinal))
            if (NoteSkinPerks.HasPerk(skin) && !perks.Any(p => NoteSkinPerks.JudgeAlike(p, skin))) perks.Add(skin);
        return perks;
    }

    /// <summary>Whether the logged play fits in <paramref name="seconds"/>: its last touch, and for a completed play its chart's last note.</summary>
    private static bool FitsIn(IReadOnlyList<IngameInputInfo> log, int playType, IReadOnlyList<Tunova.Ingame.NoteSystem.NoteInfo> notes, float seconds)
    {
        if (log.Count > 0 && log[^1].Time > seconds) return false;
        return playType != PlayEndForm.PLAY_TYPE_COMPLETE || notes.Count == 0 || notes.Max(n => n.EndTime) <= seconds;
    }

    private static async Task<ChartCache.Entry> ChartAsync(TunovaDb db, ChartCache charts, long productId, int difficulty, CancellationToken cancellationToken)
    {
        if (charts.TryGet(productId, difficulty, out var cached)) return cached;
        var chart = await db.Charts.AsNoTracking().Where(c => c.ProductId == productId && c.Difficulty == difficulty)
            // The play was started by its owner, so an own track's chart is read too.
            .Join(db.Products.IgnoreQueryFilters(), c => c.ProductId, p => p.Id, (c, p) => new { c.Id, c.Level, c.Pattern, p.LengthSeconds, p.ArtistId, p.OwnerId })
            .FirstAsync(cancellationToken);
        // Charts are checked before they are stored, so a stored one always parses.
        var pattern = ChartPattern.TryParse(chart.Pattern, chart.LengthSeconds)
            ?? throw new InvalidDataException($"Stored chart {chart.Id} cannot be read.");
        var entry = new ChartCache.Entry(chart.Id, chart.Level, chart.ArtistId, chart.LengthSeconds, pattern, chart.OwnerId != null);
        charts.Add(productId, difficulty, entry);
        return entry;
    }
}
