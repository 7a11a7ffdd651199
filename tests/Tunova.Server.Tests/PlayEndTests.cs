/*
 * Submits play ends over HTTP and checks what the service stores, answers and refuses.
 * SimulatedPlay produces an honest score, hit counts and log for the easy chart; the tests then
 * alter the claim, the log, the play id or the sender. A play has to be started first, because its
 * end is sent under the id that the start returned. All tests share one service through the
 * fixture, so each signs in players of its own to keep ranks and counters apart. Log builds the
 * binary input for the broken submissions.
 */
using System.Buffers.Binary;
using System.Net;
using Tunova.Server.Plays;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>Play ends are replayed: scores beyond the log are cut down and flagged, and broken or foreign submissions refused.</summary>
public sealed class PlayEndTests(ServiceFixture fixture) : IClassFixture<ServiceFixture>
{
    private const long TUTORIAL = 1;

    /// <summary>
    /// Sent only with submissions that must be refused, so no assertion depends on these counts.
    /// </summary>
    private static readonly int[] noHits = [0, 0, 0, 0, 0];

    /// <summary>
    /// Skipping notes lowers the honest score, which makes 100000 an overclaim in the second and
    /// third rows. The first row sends the honest score and must stay unflagged.
    /// </summary>
    public static TheoryData<int[], int?, bool> Claims => new()
    {
        // skipped notes, claimed score (null: the honest one), flagged
        { [], null, false },
        { [4], 100000, true },
        { [0, 1, 2, 3], 100000, true },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public async Task ClaimIsCappedByTheReplay(int[] skipped, int? claim, bool flagged)
    {
        using var client = await fixture.Service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0, skipped);
        // The replay's total is turned into a whole number with the same helper the other tests
        // use for their claims, so the comparison below can be exact.
        var honest = Util.DoubleScoreToIntScore(play.TotalScore);

        var answer = await client.PlayAsync(TUTORIAL, 0, play, claim);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // The honest score is expected in every row, whatever was claimed: a claim of 100000
        // changes the flag, not the stored score.
        Assert.Equal(honest, answer.Json.GetProperty("score").GetInt32());
        Assert.Equal(flagged, answer.Json.GetProperty("is_flagged").GetBoolean());
        // A flagged play is kept for review and ranks nothing.
        var rank = (await client.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=0")).Json;
        // Zero for a flagged play holds only because this player has no earlier score on the
        // chart.
        Assert.Equal(flagged ? 0 : honest, rank.GetProperty("score").GetInt32());
    }

    [Fact]
    public async Task ForgedScoreWithAnEmptyLogIsStoredAsTheReplayedZero()
    {
        using var client = await fixture.Service.SignInAsync();
        var playId = await client.StartPlayAsync(TUTORIAL, 0);

        // The claim is consistent in itself, with a full combo and six hits, but the 256 zero
        // bytes record no press. The submission is accepted with 200 and scored from the log, not
        // refused.
        var answer = await client.EndPlayAsync(playId, TUTORIAL, 0, 100000, 0, true, 8f, [6, 0, 0, 0, 0], new byte[256]);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(0, answer.Json.GetProperty("score").GetInt32());
        Assert.True(answer.Json.GetProperty("is_flagged").GetBoolean());
        Assert.Equal(0, answer.Json.GetProperty("fanpoint").GetInt64());
        // Here -1 stands for "not ranked", in the percentage as in the rank number below.
        Assert.Equal(-1f, answer.Json.GetProperty("top_percent").GetSingle());
        var rank = (await client.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=0")).Json;
        Assert.Equal(-1, rank.GetProperty("rank_no").GetInt32());
    }

    /// <summary>
    /// Each log breaks the one rule its text names. For example, the last presses lane 0 at 2
    /// seconds and releases it at 1, and the first has three bytes where the header alone takes
    /// four.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedLogs => new()
    {
        { "too short", [0, 0, 0] },
        { "header not zero", Log(1, (0, true, 1f)) },
        { "lane outside 0..3", Log(0, (7, true, 1f)) },
        { "time not finite", Log(0, (0, true, float.NaN)) },
        { "release of a lane not held", Log(0, (1, false, 1f)) },
        { "time going backwards", Log(0, (0, true, 2f), (0, false, 1f)) },
    };

    [Theory]
    [MemberData(nameof(MalformedLogs))]
    public async Task MalformedLogIsRefused(string why, byte[] log)
    {
        using var client = await fixture.Service.SignInAsync();
        // The play is really started, so that the refusal can only come from the log and not from
        // an unknown play id.
        var playId = await client.StartPlayAsync(TUTORIAL, 0);

        var answer = await client.EndPlayAsync(playId, TUTORIAL, 0, 50000, 0, false, 8f, noHits, log);

        // The row's text is the assertion message, so a failure names the rule that was let
        // through.
        Assert.True(answer.Status == HttpStatusCode.BadRequest, why);
        // Either message passes, so the test does not fix which check turns down which log.
        Assert.Contains(answer.Message, new[] { PlaysApi.MESSAGE_BAD_LOG, PlaysApi.MESSAGE_NOT_A_PLAY });
    }

    [Fact]
    public async Task UnknownForeignAndMismatchedPlaysAreRefused()
    {
        using var owner = await fixture.Service.SignInAsync();
        using var other = await fixture.Service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var playId = await owner.StartPlayAsync(TUTORIAL, 0);

        // An id 1000 past the play just started is taken to be one that nobody has.
        Assert.Equal(HttpStatusCode.NotFound, (await owner.EndPlayAsync(playId + 1000, TUTORIAL, 0, 1, 0, false, 8f, noHits, play.Log)).Status);
        // Another player's play is told apart from no play by nothing.
        var foreign = await other.EndPlayAsync(playId, TUTORIAL, 0, 1, 0, false, 8f, noHits, play.Log);
        Assert.Equal((HttpStatusCode.NotFound, Server.Plays.PlayLogApi.MESSAGE_NO_PLAY), (foreign.Status, foreign.Message));
        // The owner and the play are right here, but the play was started on difficulty 0 and is
        // ended on 1.
        Assert.Equal(HttpStatusCode.BadRequest, (await owner.EndPlayAsync(playId, TUTORIAL, 1, 1, 0, false, 8f, noHits, play.Log)).Status);
        // This client never gets a token, so it is refused with 401 before it matters whose play
        // it is.
        using var anonymous = new ApiClient(fixture.Service.BaseAddress);
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.EndPlayAsync(playId, TUTORIAL, 0, 1, 0, false, 8f, noHits, play.Log)).Status);
    }

    [Fact]
    public async Task ASecondSubmissionIsRefusedButAnIdenticalResendGetsTheSameAnswer()
    {
        using var client = await fixture.Service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var playId = await client.StartPlayAsync(TUTORIAL, 0);
        var score = Util.DoubleScoreToIntScore(play.TotalScore);

        var first = await client.EndPlayAsync(playId, TUTORIAL, 0, score, 0, true, 8f, play.HitCounts, play.Log);
        var resend = await client.EndPlayAsync(playId, TUTORIAL, 0, score, 0, true, 8f, play.HitCounts, play.Log);
        // One point less makes this a different submission for a play that has already ended,
        // which gives a conflict where the exact resend got the first answer again.
        var replayed = await client.EndPlayAsync(playId, TUTORIAL, 0, score - 1, 0, true, 8f, play.HitCounts, play.Log);

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(first.Text, resend.Text);
        Assert.Equal(HttpStatusCode.Conflict, replayed.Status);
        // Three submissions arrived, yet only the first may raise the player's count.
        Assert.Equal(1, (await client.GetAsync("api/user/property")).Json.GetProperty("number_of_play").GetInt64());
    }

    /// <summary>
    /// In turn: an id that is no number, a difficulty past the highest used in these tests (2), and
    /// a missing difficulty.
    /// </summary>
    public static TheoryData<string> BadStarts => new()
    {
        "product_id=abc&difficulty=0",
        "product_id=1&difficulty=3",
        "product_id=1",
    };

    // What the player may read says what to do, not which field of the game's form was wrong.
    [Theory]
    [MemberData(nameof(BadStarts))]
    public async Task BadPlayStartIsRefusedInAPlayersWords(string form)
    {
        using var client = await fixture.Service.SignInAsync();
        var answer = await client.SendAsync(new HttpRequestMessage(HttpMethod.Post, "api/play/request")
        {
            Content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"),
        });
        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(Server.Http.FormReader.MESSAGE_NOT_UNDERSTOOD, answer.Message);
    }

    [Fact]
    public async Task AnOversizedPlayEndIsStoppedByTheServer()
    {
        using var client = await fixture.Service.SignInAsync();
        var playId = await client.StartPlayAsync(TUTORIAL, 0);

        // The log alone is 409,600 bytes, so the request fails on its size with 413, not on its
        // content with 400.
        var answer = await client.EndPlayAsync(playId, TUTORIAL, 0, 1, 0, false, 8f, noHits, new byte[400 * 1024]);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
    }

    /// <summary>
    /// Lays out a log as a 4-byte header followed by 6-byte records: lane, 1 for down or 0 for up,
    /// then the time as a 4-byte float. Record 1 thus has its lane at byte 10, its direction at 11
    /// and its time from 12. The fixed 256 bytes have room for 42 records, and the rest stays zero.
    /// </summary>
    private static byte[] Log(int header, params (int Lane, bool Down, float Time)[] records)
    {
        var bytes = new byte[256];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, header);
        for (var i = 0; i < records.Length; i++)
        {
            bytes[4 + 6 * i] = (byte)records[i].Lane;
            bytes[5 + 6 * i] = records[i].Down ? (byte)1 : (byte)0;
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(6 + 6 * i), records[i].Time);
        }
        return bytes;
    }
}
