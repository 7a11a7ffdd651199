/*
 * Tests upload jobs through running services: a file is posted over HTTP and its job polled with
 * WaitAsync, or a MusicJob row is saved straight into the database to set up a state without
 * uploading. AbandonedJobAsync, Held and Ended build such rows, differing in state and lease so
 * that they stand for work left behind, running or finished. The tests then look at the job's
 * status, the answer to the client and the uploads folder. Files may be removed later than the
 * answer comes, so their removal is awaited with WaitUntilAsync.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Server.Music;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Tests.Support;
using static Tunova.Server.Tests.Music.Uploads;

namespace Tunova.Server.Tests.Music;

/// <summary>Upload jobs as rows: followed through any instance, taken up when their worker died, bounded and fair.</summary>
public sealed class MusicQueueTests
{
    /// <summary>
    /// The worker named on rows made by hand. The lease tells the cases apart: long past in
    /// AbandonedJobAsync, an hour ahead in Held.
    /// </summary>
    private const string DEAD_INSTANCE = "0000000000000000000000000000dead";

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AnUploadThroughOneInstanceIsFollowedThroughTheOtherToItsTrack(string database)
    {
        await using var first = await TestService.StartAsync(database: database);
        await using var second = await TestService.StartBesideAsync(first);
        using var throughFirst = await first.SignInAsync();
        using var throughSecond = new ApiClient(second.BaseAddress);
        // There is no sign-in at the second instance: it has to accept the token issued by the
        // first, or the polling below would not get its 200 answers.
        throughSecond.UseToken(throughFirst.Token);

        var created = await throughFirst.SendAsync(Upload(ClickTrack(20), "Two Rooms.wav"));
        Assert.Equal(HttpStatusCode.Accepted, created.Status);
        var job = await WaitAsync(throughSecond, created.Json.GetProperty("job_id").GetString()!);

        Assert.Equal("done", job.GetProperty("state").GetString());
        var id = job.GetProperty("product_id").GetInt64();
        var detail = await throughSecond.GetAsync($"api/product/{id}");
        Assert.Equal("Two Rooms", detail.Json.GetProperty("name").GetString());
        Assert.NotEmpty(await throughSecond.DownloadAsync(detail.Json.GetProperty("mp3_url").GetString()!));
    }

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AJobWhoseWorkerDiedIsTakenUpAgainUntilItsLastAttemptThenFailed(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var owner = await service.SignInAsync();
        var ownerId = (await owner.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();
        var jobs = service.Server.Services.GetRequiredService<MusicJobs>();

        // Both were being analysed by an instance that stopped renewing their leases; the second has had its last try.
        var again = await AbandonedJobAsync(service, jobs, ownerId, attempts: 1);
        var last = await AbandonedJobAsync(service, jobs, ownerId, attempts: 3);

        var taken = await WaitAsync(owner, again.Id);
        var failed = await WaitAsync(owner, last.Id);

        Assert.Equal("done", taken.GetProperty("state").GetString());
        Assert.Equal("failed", failed.GetProperty("state").GetString());
        Assert.Equal(MusicJobs.MESSAGE_INTERRUPTED, failed.GetProperty("message").GetString());
        // A job's file goes once its end is written, so the answer may come a moment before the file is gone.
        await WaitUntilAsync(() => !File.Exists(jobs.UploadPath(again)) && !File.Exists(jobs.UploadPath(last)));
        // Two jobs were taken over but one track exists, so the job that failed left none in the
        // owner's list.
        Assert.Equal(1, (await owner.GetAsync("api/music")).Json.GetProperty("count").GetInt32());
    }

    /// <summary>
    /// Stores a job that looks half analysed, together with a real, playable file, so that a retry
    /// can succeed. LeaseUntil is in Unix milliseconds, as Held shows, so 1 lies in 1970 and the
    /// lease has run out whatever the time now. The attempts given decide whether the job is run
    /// again or failed.
    /// </summary>
    private static async Task<MusicJob> AbandonedJobAsync(TestService service, MusicJobs jobs, long ownerId, int attempts)
    {
        var job = new MusicJob
        {
            Id = OwnMusic.NewName(),
            OwnerId = ownerId,
            UploadName = OwnMusic.NewName() + MusicJobs.UPLOAD_EXTENSION,
            FileName = "left behind.wav",
            State = MusicJobState.ANALYSING,
            Progress = 0.4f,
            Worker = DEAD_INSTANCE,
            LeaseUntil = 1,
            Attempts = attempts,
        };
        // No upload has gone through this service yet, so the folder may not exist and the write
        // below would throw.
        Directory.CreateDirectory(jobs.UploadsPath);
        // The file has to be there before the row is saved: the service is already running and may
        // take the job as soon as it can see it.
        await File.WriteAllBytesAsync(jobs.UploadPath(job), ClickTrack(12));
        using var scope = service.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
        db.MusicJobs.Add(job);
        await db.SaveChangesAsync();
        return job;
    }

    [Fact]
    public async Task UploadFilesNoOpenJobNeedsAreRemovedWhenAnInstanceStarts()
    {
        await using var first = await TestService.StartAsync();
        var jobs = first.Server.Services.GetRequiredService<MusicJobs>();
        Directory.CreateDirectory(jobs.UploadsPath);
        var orphan = Path.Combine(jobs.UploadsPath, OwnMusic.NewName() + MusicJobs.UPLOAD_EXTENSION);
        var arriving = Path.Combine(jobs.UploadsPath, OwnMusic.NewName() + MusicJobs.UPLOAD_EXTENSION);
        File.WriteAllBytes(orphan, [1, 2, 3]);
        // Neither file has a row and both hold the same bytes, so age alone separates them: this
        // one is dated an hour back, the other keeps the present time.
        File.SetLastWriteTimeUtc(orphan, DateTime.UtcNow.AddHours(-1));
        // A file being written by a request whose row is not made yet is young, and kept.
        File.WriteAllBytes(arriving, [1, 2, 3]);

        await using var second = await TestService.StartBesideAsync(first);
        await WaitUntilAsync(() => !File.Exists(orphan));

        // Looked at after the orphan has gone, which shows that a clean-up did run; without that
        // wait the file could be found simply because nothing had happened yet.
        Assert.True(File.Exists(arriving));
    }

    /// <summary>
    /// Each row lowers one setting and gives a job that already uses it up: one open job against a
    /// limit of 1, 600 seconds against 10 minutes, or 200 * 1024 * 1024 bytes against 200
    /// megabytes. The job comes from a function of the two players' ids, which are known only once
    /// the test has signed them in.
    /// </summary>
    public static TheoryData<string, string, string, Func<long, long, MusicJob>, string> Refusals => new()
    {
        { "a file of theirs still open", "MaxOpenPerPlayer", "1", (me, _) => Held(me, 1), MusicJobs.MESSAGE_BUSY },
        { "their day's minutes charted", "MinutesPerPlayerPerDay", "10", (me, _) => Ended(me, 600), string.Format(MusicJobs.MESSAGE_DAILY, 10) },
        { "the queue full of others' files", "MaxQueuedJobs", "1", (_, other) => Held(other, 1), MusicJobs.MESSAGE_FULL },
        { "the store full of others' files", "MaxStoredMegabytes", "200", (_, other) => Held(other, 200L * 1024 * 1024), MusicJobs.MESSAGE_FULL },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AnUploadBeyondABoundIsRefusedWithItsReasonAndNothingStored(
        string why, string setting, string value, Func<long, long, MusicJob> existing, string message)
    {
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:Music:" + setting] = value });
        using var owner = await service.SignInAsync();
        using var other = await service.SignInAsync();
        var me = (await owner.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();
        var them = (await other.GetAsync("api/user/me")).Json.GetProperty("user_id").GetInt64();
        using (var scope = service.Server.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<TunovaDb>();
            // The row is saved directly, so the upload below is the first one this service is sent
            // and its refusal can only come from the bound under test.
            db.MusicJobs.Add(existing(me, them));
            await db.SaveChangesAsync();
        }

        var answer = await owner.SendAsync(Upload(ClickTrack(12), "one more.wav"));

        Assert.True(answer.Status == HttpStatusCode.TooManyRequests, why);
        Assert.Equal(message, answer.Message);
        var uploads = service.Server.Services.GetRequiredService<MusicJobs>().UploadsPath;
        // The row saved above has no file on disk, so any file found here would belong to the
        // refused upload. The folder is checked first because listing a missing one throws.
        Assert.True(!Directory.Exists(uploads) || !Directory.EnumerateFiles(uploads).Any(), why);
    }

    /// <summary>A job another, living instance is running: it holds its lease for an hour.</summary>
    private static MusicJob Held(long ownerId, long bytes) => new()
    {
        Id = OwnMusic.NewName(),
        OwnerId = ownerId,
        UploadName = "held" + MusicJobs.UPLOAD_EXTENSION,
        Bytes = bytes,
        State = MusicJobState.ANALYSING,
        Worker = DEAD_INSTANCE,
        LeaseUntil = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeMilliseconds(),
        CreatedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
    };

    /// <summary>
    /// A finished job whose Seconds carry the minutes already charted. It has no bytes, worker or
    /// lease, so it does not stand for an open job or a stored file.
    /// </summary>
    private static MusicJob Ended(long ownerId, double seconds) => new()
    {
        Id = OwnMusic.NewName(),
        OwnerId = ownerId,
        UploadName = "ended" + MusicJobs.UPLOAD_EXTENSION,
        State = MusicJobState.DONE,
        Seconds = seconds,
        CreatedAt = DateTimeOffset.UtcNow.AddHours(-1).ToUnixTimeMilliseconds(),
        EndedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
    };

    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        // Waits up to 200 * 50 ms, about ten seconds, and not at all if the condition already
        // holds. The condition is evaluated once more after the loop, so it must stay true once
        // reached.
        for (var attempt = 0; attempt < 200 && !condition(); attempt++) await Task.Delay(50);
        Assert.True(condition());
    }
}
