/*
 * Follows a player's own music through the HTTP interface, from upload to chart, play, score and
 * removal, and checks what a second player can see of it. Fixtures and job polling come from
 * Uploads; UploadAndWaitAsync returns the last status of a job, whether done or failed. Files that
 * cannot be charted are expected to be accepted first and to fail later as jobs, while a missing,
 * empty or oversized file is refused in the answer to the request itself. The tests also look into
 * the service's data directory, to see that failure and removal leave no files behind.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Tunova.Audio;
using Tunova.Server.Music;
using Tunova.Server.Tests.Support;
using static Tunova.Server.Tests.Music.Uploads;

namespace Tunova.Server.Tests.Music;

public sealed class OwnMusicTests
{
    /// <summary>
    /// Reads the product ids out of a list answer. An item without a product_id throws, so a
    /// changed answer shows up as an error and not as an absent track.
    /// </summary>
    private static IEnumerable<long> Ids(JsonElement list) => list.EnumerateArray().Select(e => e.GetProperty("product_id").GetInt64());

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AnUploadBecomesTheOwnersTrackAloneUntilRemoved(string database)
    {
        await using var service = await TestService.StartAsync(database: database);
        using var owner = await service.SignInAsync();
        using var other = await service.SignInAsync();
        // Kept for the comparison below, where the download must equal these bytes.
        var wav = ClickTrack();

        var job = await UploadAndWaitAsync(owner, wav, "Evening Walk.wav");
        Assert.Equal("done", job.GetProperty("state").GetString());
        // Polling stops at the state, so this checks apart that a finished job also reports its
        // progress as full.
        Assert.Equal(1f, job.GetProperty("progress").GetSingle());
        var id = job.GetProperty("product_id").GetInt64();

        var detail = await owner.GetAsync($"api/product/{id}");
        Assert.Equal(HttpStatusCode.OK, detail.Status);
        Assert.True(detail.Json.GetProperty("is_own").GetBoolean());
        Assert.Equal("Evening Walk", detail.Json.GetProperty("name").GetString());
        Assert.Equal(MusicTrackWriter.DEFAULT_ARTIST, detail.Json.GetProperty("artist_name").GetString());
        var mp3Url = detail.Json.GetProperty("mp3_url").GetString()!;
        // The address must not give away the title, which was taken from the uploaded file's name.
        Assert.DoesNotContain("Evening", mp3Url);
        // The upload is served back byte for byte, so this is still a WAV although the field is
        // called mp3_url.
        Assert.Equal(wav, await owner.DownloadAsync(mp3Url));
        var levels = detail.Json.GetProperty("difficulty").EnumerateArray().Select(l => l.GetInt32()).ToArray();
        // Neighbouring levels may be equal; the rule is only that a harder chart is never rated
        // lower than an easier one.
        Assert.True(levels[0] <= levels[1] && levels[1] <= levels[2], "levels grow with the difficulty");
        var patterns = detail.Json.GetProperty("pattern_file_url").EnumerateArray().Select(p => p.GetString()!).ToArray();
        Assert.Equal(3, patterns.Length);
        var length = detail.Json.GetProperty("length").GetSingle();
        // The three arrays in the detail share one index, the difficulty: 1 is normal and 2 is
        // hard. The same number is sent with a play and picks its entry in highscore.
        var normal = Tunova.Server.Catalogue.ChartPattern.TryParse(Encoding.UTF8.GetString(await owner.DownloadAsync(patterns[1])), length);
        Assert.NotNull(normal);

        // Nobody else sees it, its job or its charts' plays.
        Assert.Equal(HttpStatusCode.NotFound, (await other.GetAsync($"api/product/{id}")).Status);
        Assert.Equal(0, (await other.GetAsync("api/music")).Json.GetProperty("count").GetInt32());
        Assert.DoesNotContain(id, Ids((await other.GetAsync("api/product/new?all=1")).Json.GetProperty("list")));
        Assert.DoesNotContain(id, Ids((await other.GetAsync("api/v2/product/top")).Json.GetProperty("list")));
        // The keyword is a word of the track's title, so a search that overlooked ownership would
        // find it.
        Assert.DoesNotContain(id, Ids((await other.GetAsync("api/artist-product/search?keywords=evening")).Json.GetProperty("list")));
        Assert.Empty((await other.GetAsync("api/artist-product/search?keywords=my%20music")).Json.GetProperty("artists").EnumerateArray());
        Assert.Equal(HttpStatusCode.NotFound, (await other.PostFormAsync("api/play/request", ("product_id", ApiClient.Text(id)), ("difficulty", "1"))).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await other.DeleteAsync($"api/music/{id}")).Status);
        // Nor does its owner, outside their own music.
        Assert.DoesNotContain(id, Ids((await owner.GetAsync("api/product/new?all=1")).Json.GetProperty("list")));
        Assert.Equal([id], Ids((await owner.GetAsync("api/music")).Json.GetProperty("list")));

        // The owner plays its normal chart at any level and keeps the best score.
        var notes = normal!.Notes.Select(n => (n.Lane, n.Time, n.Duration)).ToList();
        // The play is simulated from the notes of the chart just downloaded and the track's own
        // length, so what is sent fits what the service stored.
        var played = await owner.PlayAsync(id, 1, SimulatedPlay.Run(notes, length, 1));
        Assert.Equal(HttpStatusCode.OK, played.Status);
        var best = (await owner.GetAsync($"api/product/{id}")).Json.GetProperty("highscore")[1].GetInt32();
        Assert.True(best > 0, "the play's score is the track's best");
        // Its hard chart counts for the owner's best but not in the league, where only the catalogue's charts compete.
        var hard = Tunova.Server.Catalogue.ChartPattern.TryParse(Encoding.UTF8.GetString(await owner.DownloadAsync(patterns[2])), length)!;
        Assert.Equal(HttpStatusCode.OK, (await owner.PlayAsync(id, 2, SimulatedPlay.Run(hard.Notes.Select(n => (n.Lane, n.Time, n.Duration)).ToList(), length, 2))).Status);
        Assert.True((await owner.GetAsync($"api/product/{id}")).Json.GetProperty("highscore")[2].GetInt32() > 0);
        // Nobody else has played on this service, so any ranker listed here would come from the
        // hard play above. The next line checks the owner's own league figure in the same way.
        Assert.Empty((await other.GetAsync("api/user/play-rank/hardscore")).Json.GetProperty("rankers").EnumerateArray());
        Assert.Equal(0, (await owner.GetAsync("api/user/play-rank")).Json.GetProperty("hard_score").GetInt64());

        Assert.Equal(HttpStatusCode.OK, (await owner.DeleteAsync($"api/music/{id}")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await owner.GetAsync($"api/product/{id}")).Status);
        Assert.Equal(0, (await owner.GetAsync("api/music")).Json.GetProperty("count").GetInt32());
        Assert.Equal(HttpStatusCode.NotFound, (await owner.GetRawAsync(mp3Url)).StatusCode);
        // The folder must still exist, as listing a missing one throws, but nothing of the track
        // may remain in it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(service.DataDir, "files", "music")));
        // Removing the track a second time is answered like removing one that never existed.
        Assert.Equal(HttpStatusCode.NotFound, (await owner.DeleteAsync($"api/music/{id}")).Status);
    }

    /// <summary>
    /// Each row holds a description shown on failure, the file, its upload name and the expected
    /// reason. The reasons are taken from the server's own constants and functions, so a row pins
    /// which refusal is given and not its wording. The silent file has 10 * 44100 samples, long
    /// enough not to fail as too short. The cut at 44 bytes keeps a WAV header whose announced
    /// samples are missing.
    /// </summary>
    public static TheoryData<string, byte[], string, string> Unplayable => new()
    {
        { "text with an audio name", Encoding.UTF8.GetBytes("these are my notes, not music\n"), "notes.mp3", MusicAnalyser.MESSAGE_NOT_AUDIO },
        { "ten seconds of silence", Wav(new float[10 * RATE]), "quiet.wav", MusicAnalyser.MESSAGE_NO_BEAT },
        { "Opus in Ogg", OpusFile(), "song.opus", UnsupportedAudio.Refusal("Opus") },
        { "an A-law WAV", WavWithEncoding(ClickTrack(12), 6), "phone.wav", UnsupportedAudio.Refusal("WAV A-law") },
        { "an MP3 cut off after its tag", TruncatedMp3(), "cut.mp3", MusicAnalyser.MESSAGE_BROKEN },
        { "a WAV header without samples", ClickTrack()[..44], "empty.wav", MusicAnalyser.MESSAGE_BROKEN },
        { "a 2.3-second clip", ClickTrack(2.3), "short.wav", MusicAnalyser.MESSAGE_TOO_SHORT },
        { "a WAV whose header says 4 294 967 295 Hz", WavWithRate(ClickTrack(12), uint.MaxValue), "forged.wav", AudioLimits.Refusal(AudioFormat.Wav, 1, uint.MaxValue)! },
    };

    /// <summary>An ID3 tag announcing a title, then the first bytes of an MPEG frame and nothing more.</summary>
    private static byte[] TruncatedMp3()
    {
        // The leading zero is the ID3 text encoding byte for Latin-1, so the content is 1 + 9 = 10
        // bytes long.
        var title = Encoding.Latin1.GetBytes("\0Cut Short");
        var frame = new byte[10 + title.Length];
        "TIT2"u8.CopyTo(frame);
        // A frame header is ten bytes: a four-byte name, a four-byte big-endian size and two flag
        // bytes. Index 7 is the low byte of the size, which counts the content without the header,
        // here 10.
        frame[7] = (byte)title.Length;
        title.CopyTo(frame, 10);
        var tag = new byte[10];
        "ID3"u8.CopyTo(tag);
        tag[3] = 3;
        // The tag's size leaves out its own ten-byte header, here 10 + 10 = 20. ID3 stores it with
        // seven bits to a byte, so this single byte is enough only while the frame stays under 128
        // bytes.
        tag[9] = (byte)frame.Length;
        // The size has to be exact, because a reader skips that far to find the audio. It lands on
        // these last six bytes of a 36-byte file, too few for a whole frame.
        return [.. tag, .. frame, 0xFF, 0xFB, 0x90, 0x64, 0x00, 0x00];
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public async Task AFileThatCannotBePlayedFailsWithItsReasonAndStoresNothing(string why, byte[] bytes, string fileName, string message)
    {
        await using var service = await TestService.StartAsync();
        using var owner = await service.SignInAsync();

        var job = await UploadAndWaitAsync(owner, bytes, fileName);

        // Compared inside Assert.True so that a failure prints the row's description.
        Assert.True(job.GetProperty("state").GetString() == "failed", why);
        Assert.Equal(message, job.GetProperty("message").GetString());
        Assert.Equal(JsonValueKind.Null, job.GetProperty("product_id").ValueKind);
        Assert.Equal(0, (await owner.GetAsync("api/music")).Json.GetProperty("count").GetInt32());
        var music = Path.Combine(service.DataDir, "files", "music");
        // A service that has stored no track may not have made this folder, so its absence counts
        // as empty.
        Assert.True(!Directory.Exists(music) || !Directory.EnumerateFileSystemEntries(music).Any(), why);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(service.DataDir, "files", MusicJobs.UPLOADS_FOLDER)));
    }

    [Fact]
    public async Task UploadsWithoutAFileAndUnknownJobsAreRefused()
    {
        await using var service = await TestService.StartAsync();
        using var owner = await service.SignInAsync();
        using var other = await service.SignInAsync();

        // A well-formed form with a title but no file part, so the refusal is about the missing
        // file and not about a broken request.
        var noFile = new MultipartFormDataContent { { new StringContent("A title"), "title" } };
        var missing = await owner.SendAsync(new HttpRequestMessage(HttpMethod.Post, "api/music") { Content = noFile });
        Assert.Equal(HttpStatusCode.BadRequest, missing.Status);
        Assert.Equal(MusicApi.MESSAGE_NO_FILE, missing.Message);
        // Here the file part is present but holds zero bytes, which is refused at once and makes
        // no job to poll.
        Assert.Equal(HttpStatusCode.BadRequest, (await owner.SendAsync(Upload([], "empty.wav"))).Status);

        var created = await owner.SendAsync(Upload(ClickTrack(12), "short.wav"));
        var jobId = created.Json.GetProperty("job_id").GetString()!;
        // The job does exist, yet another player gets the same answer as for the unknown id on the
        // next line, so the status does not tell them that it is there.
        Assert.Equal(HttpStatusCode.NotFound, (await other.GetAsync($"api/music/job/{jobId}")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await owner.GetAsync("api/music/job/0123456789abcdef0123456789abcdef")).Status);
    }

    [Fact]
    public async Task AFileOverTwoHundredMegabytesIsRefusedAsTooLarge()
    {
        await using var service = await TestService.StartAsync();
        using var owner = await service.SignInAsync();

        // The bytes are never made: the body announces its length and the service refuses it before reading on.
        var form = new MultipartFormDataContent();
        // One byte above the limit, the smallest file that has to be refused.
        var file = new StreamContent(new ZeroStream(MusicApi.MAX_FILE_BYTES + 1));
        // The stream cannot seek, so StreamContent does not work out a length by itself. Without
        // this header the whole form would have no known length and the service could not judge it
        // by its announced size.
        file.Headers.ContentLength = MusicApi.MAX_FILE_BYTES + 1;
        form.Add(file, "file", "huge.wav");
        var request = new HttpRequestMessage(HttpMethod.Post, "api/music") { Content = form };
        // Asks the client to send the headers first and hold the body back for a moment, so that
        // the refusal can arrive before the zeros are sent.
        request.Headers.ExpectContinue = true;

        var answer = await owner.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        Assert.Equal(0, (await owner.GetAsync("api/music")).Json.GetProperty("count").GetInt32());
    }

    /// <summary>A stream of zeros of a given length, so a large upload costs no memory.</summary>
    private sealed class ZeroStream(long length) : Stream
    {
        private long position;

        public override bool CanRead => true;
        /// <summary>
        /// Keeps HTTP content from measuring or rewinding the stream; the length is announced by
        /// the test instead.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The smaller of the space asked for and what is left, so the cast cannot overflow.
            // With a length of 10 and position 8, a read of 4 gives 2 bytes and the next gives 0,
            // which marks the end of the stream.
            var n = (int)Math.Min(count, length - position);
            // The caller's buffer may still hold older data, so the zeros have to be written and
            // not just counted.
            Array.Clear(buffer, offset, n);
            position += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
