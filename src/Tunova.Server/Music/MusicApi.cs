/*
 * Serves the HTTP routes under api/music, through which a signed-in player adds, follows, lists
 * and deletes their own tracks. An upload is checked against the bounds in MusicJobs, stored on
 * disk and queued as a job row; the request ends there with the job's id, and the charting happens
 * outside it. The client then asks for the job by that id until it carries a product id or a
 * failure message. Listing and deleting work on the finished products, and both start from the
 * player's own products, so the user's id limits what each route can reach.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Auth;
using Tunova.Server.Catalogue;
using Tunova.Server.Http;
using Tunova.Server.Plays;
using Tunova.Server.Storage;

namespace Tunova.Server.Music;

/// <summary>A player's own music: upload a file, follow its charting, list and remove the tracks made from it.</summary>
public static class MusicApi
{
    /// <summary>
    /// 209,715,200 bytes, counted for the file alone; the request may be FORM_OVERHEAD larger.
    /// </summary>
    public const long MAX_FILE_BYTES = 200L * 1024 * 1024;

    /// <summary>The form around the file: its boundaries, headers and the title field.</summary>
    private const long FORM_OVERHEAD = 64 * 1024;

    public const string MESSAGE_NO_FILE = "Choose an audio file to add.";
    public const string MESSAGE_TOO_BIG = "The file is larger than 200 MB.";
    public const string MESSAGE_NO_JOB = "There is no such upload.";

    public static void MapMusic(this IEndpointRouteBuilder app)
    {
        // Authorization is set on the group, so it covers each route below; the handlers rely on
        // it when they read the user's id.
        var group = app.MapGroup("api/music").RequireAuthorization();
        group.MapPost("", UploadAsync)
            .WithMetadata(new RequestSizeLimitAttribute(MAX_FILE_BYTES + FORM_OVERHEAD))
            // Above the request's own limit, so that a file too large meets the 413 of the body limit first.
            .WithFormOptions(multipartBodyLengthLimit: MAX_FILE_BYTES + 2 * FORM_OVERHEAD)
            .DisableAntiforgery();
        group.MapGet("job/{jobId}", GetJobAsync);
        group.MapGet("", ListAsync);
        group.MapDelete("{id}", DeleteAsync);
    }

    /// <summary>
    /// Answers 400 without a usable file, 429 when a bound refuses the player, 413 for a file over
    /// the limit, and otherwise 202 with the job's id.
    /// </summary>
    private static async Task<Results<Accepted<MusicJobCreatedBody>, BadRequest<MessageBody>, JsonHttpResult<MessageBody>>> UploadAsync(
        HttpRequest request, ClaimsPrincipal user, MusicJobs jobs, TunovaDb db, CancellationToken cancellationToken)
    {
        if (!request.HasFormContentType) return ApiResults.Bad(MESSAGE_NO_FILE);
        // Refused before a byte of the file is read: the bounds count the request's announced length.
        if (await jobs.RefusalAsync(db, user.UserId(), request.ContentLength ?? 0, cancellationToken) is { } refusal)
            return ApiResults.Status(StatusCodes.Status429TooManyRequests, refusal);
        var form = await request.ReadFormAsync(cancellationToken);
        var file = form.Files.GetFile("file");
        if (file == null || file.Length == 0) return ApiResults.Bad(MESSAGE_NO_FILE);
        // The request limit leaves room for the form, so a file of 200 MB plus 10 KB can still
        // arrive whole; its exact length is checked here.
        if (file.Length > MAX_FILE_BYTES) return ApiResults.Status(StatusCodes.Status413PayloadTooLarge, MESSAGE_TOO_BIG);

        Directory.CreateDirectory(jobs.UploadsPath);
        // The name on disk is generated, so the client's file name never becomes part of the path;
        // it is only passed on to the job.
        var name = OwnMusic.NewName() + MusicJobs.UPLOAD_EXTENSION;
        var path = Path.Combine(jobs.UploadsPath, name);
        try
        {
            // The inner block closes the stream before the job is queued, since a worker may open
            // the file as soon as its row exists.
            await using (var stream = File.Create(path))
            {
                await file.CopyToAsync(stream, cancellationToken);
            }
            // A missing title field reads as an empty string, which is stored as null.
            var title = form["title"].ToString();
            var job = await jobs.EnqueueAsync(db, user.UserId(), name, file.Length, Path.GetFileName(file.FileName), title.Length > 0 ? title : null, cancellationToken);
            return TypedResults.Accepted((string?)null, new MusicJobCreatedBody(job.Id));
        }
        catch
        {
            // Covers a failed copy, a failed insert and a cancelled request: without a job no
            // worker would take up the file, so it is removed at once.
            jobs.Delete(path);
            throw;
        }
    }

    /// <summary>
    /// The lookup matches both id and owner, so another player's job gets the same 404 as one that
    /// doesn't exist.
    /// </summary>
    private static async Task<Results<Ok<MusicJobBody>, NotFound<MessageBody>>> GetJobAsync(
        string jobId, ClaimsPrincipal user, MusicJobs jobs, TunovaDb db, CancellationToken cancellationToken)
    {
        var job = await jobs.FindAsync(db, jobId, user.UserId(), cancellationToken);
        if (job == null) return ApiResults.NotFound(MESSAGE_NO_JOB);
        return TypedResults.Ok(new MusicJobBody(job.State, job.Progress, job.ProductId, job.State == MusicJobState.FAILED ? job.Message : null));
    }

    private static Task<Results<Ok<PageBody<object>>, BadRequest<MessageBody>>> ListAsync(
        ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, CancellationToken cancellationToken) =>
        CatalogueApi.ListAsync(user, request, views,
            db.OwnProducts(user.UserId()).Select(p => new PageRow { Id = p.Id, Key = p.ReleasedAt }), false, cancellationToken);

    private static async Task<Results<Ok, BadRequest<MessageBody>, NotFound<MessageBody>>> DeleteAsync(
        string id, ClaimsPrincipal user, TunovaDb db, ChartCache charts, IOptions<ServerOptions> options, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var productId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        // The audio path is read now because the folder is derived from it after the row is gone.
        var product = await db.OwnProducts(user.UserId()).AsNoTracking().Where(p => p.Id == productId)
            .Select(p => new { p.Id, p.Audio }).FirstOrDefaultAsync(cancellationToken);
        if (product == null) return ApiResults.NotFound("There is no such track of yours.");

        // One transaction holds all the deletes, so a failure part way leaves the track with its
        // scores, plays and charts intact. Rows that refer to the product go before the product
        // itself.
        await using (var transaction = await db.Database.BeginTransactionAsync(cancellationToken))
        {
            await db.BestScores.Where(b => b.ProductId == productId).ExecuteDeleteAsync(cancellationToken);
            await db.LeagueBests.Where(b => b.ProductId == productId).ExecuteDeleteAsync(cancellationToken);
            await db.PlayLogs.Where(l => l.ProductId == productId).ExecuteDeleteAsync(cancellationToken);
            await db.Plays.Where(p => p.ProductId == productId).ExecuteDeleteAsync(cancellationToken);
            await db.UserTracks.Where(t => t.ProductId == productId).ExecuteDeleteAsync(cancellationToken);
            await db.ProductLikes.Where(l => l.ProductId == productId).ExecuteDeleteAsync(cancellationToken);
            await db.Charts.Where(c => c.ProductId == productId).ExecuteDeleteAsync(cancellationToken);
            await db.OwnProducts(user.UserId()).Where(p => p.Id == productId).ExecuteDeleteAsync(cancellationToken);
            await transaction.CommitAsync(cancellationToken);
        }
        // The cache and the files follow the commit: neither can be rolled back, and a failed
        // transaction must leave a track that still plays.
        charts.Remove(productId);
        MusicTrackWriter.DeleteFolder(options.Value.FilesPath, OwnMusic.FolderOf(product.Audio));
        return TypedResults.Ok();
    }
}
