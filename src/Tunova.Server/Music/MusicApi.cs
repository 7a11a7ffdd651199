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
    public const long MAX_FILE_BYTES = 200L * 1024 * 1024;

    /// <summary>The form around the file: its boundaries, headers and the title field.</summary>
    private const long FORM_OVERHEAD = 64 * 1024;

    public const string MESSAGE_NO_FILE = "Send the audio file in the form field \"file\".";
    public const string MESSAGE_TOO_BIG = "The file is larger than 200 MB.";
    public const string MESSAGE_BUSY = "Your other files are still being made into tracks; add this one when they are done.";

    public static void MapMusic(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("api/music").RequireAuthorization();
        group.MapPost("", UploadAsync)
            .WithMetadata(new RequestSizeLimitAttribute(MAX_FILE_BYTES + FORM_OVERHEAD))
            // Above the request's own limit, so that a file too large meets the 413 of the body limit first.
            .WithFormOptions(multipartBodyLengthLimit: MAX_FILE_BYTES + 2 * FORM_OVERHEAD)
            .DisableAntiforgery();
        group.MapGet("job/{jobId}", GetJob);
        group.MapGet("", ListAsync);
        group.MapDelete("{id}", DeleteAsync);
    }

    private static async Task<Results<Accepted<MusicJobCreatedBody>, BadRequest<MessageBody>, JsonHttpResult<MessageBody>>> UploadAsync(
        HttpRequest request, ClaimsPrincipal user, MusicJobs jobs, IOptions<ServerOptions> options, CancellationToken cancellationToken)
    {
        if (!request.HasFormContentType) return ApiResults.Bad(MESSAGE_NO_FILE);
        if (!jobs.HasRoomFor(user.UserId())) return ApiResults.Status(StatusCodes.Status429TooManyRequests, MESSAGE_BUSY);
        var form = await request.ReadFormAsync(cancellationToken);
        var file = form.Files.GetFile("file");
        if (file == null || file.Length == 0) return ApiResults.Bad(MESSAGE_NO_FILE);
        if (file.Length > MAX_FILE_BYTES) return ApiResults.Status(StatusCodes.Status413PayloadTooLarge, MESSAGE_TOO_BIG);

        var folder = Path.Combine(options.Value.DataDir, "music-uploads");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, OwnMusic.NewName());
        await using (var stream = File.Create(path))
        {
            await file.CopyToAsync(stream, cancellationToken);
        }
        var title = form["title"].ToString();
        var job = jobs.Enqueue(user.UserId(), path, Path.GetFileName(file.FileName), title.Length > 0 ? title : null);
        return TypedResults.Accepted((string?)null, new MusicJobCreatedBody(job.Id));
    }

    private static Results<Ok<MusicJobBody>, NotFound<MessageBody>> GetJob(string jobId, ClaimsPrincipal user, MusicJobs jobs)
    {
        var job = jobs.Find(jobId, user.UserId());
        if (job == null) return ApiResults.NotFound("There is no such upload.");
        // Read the state first: a job that says "done" has its product set already.
        var state = job.State;
        return TypedResults.Ok(new MusicJobBody(state, job.Progress, job.ProductId, state == MusicJobState.FAILED ? job.Message : null));
    }

    private static Task<Results<Ok<PageBody<object>>, BadRequest<MessageBody>>> ListAsync(
        ClaimsPrincipal user, HttpRequest request, TunovaDb db, ProductViews views, CancellationToken cancellationToken) =>
        CatalogueApi.ListAsync(user, request, views,
            db.OwnProducts(user.UserId()).Select(p => new PageRow { Id = p.Id, Key = p.ReleasedAt }), false, cancellationToken);

    private static async Task<Results<Ok, BadRequest<MessageBody>, NotFound<MessageBody>>> DeleteAsync(
        string id, ClaimsPrincipal user, TunovaDb db, ChartCache charts, IOptions<ServerOptions> options, CancellationToken cancellationToken)
    {
        if (!Ids.TryParse(id, out var productId)) return ApiResults.Bad(Ids.MESSAGE_BAD_ID);
        var product = await db.OwnProducts(user.UserId()).AsNoTracking().Where(p => p.Id == productId)
            .Select(p => new { p.Id, p.Audio }).FirstOrDefaultAsync(cancellationToken);
        if (product == null) return ApiResults.NotFound("There is no such track of yours.");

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
        charts.Remove(productId);
        MusicTrackWriter.DeleteFolder(options.Value.FilesPath, OwnMusic.FolderOf(product.Audio));
        return TypedResults.Ok();
    }
}
