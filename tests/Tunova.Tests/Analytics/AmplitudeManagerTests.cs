/*
 * Checks how game events reach an analytics sink, using a real JsonLinesAnalytics that writes one
 * JSON object per line to a file under the test's cache root. AmplitudeManager is static, so the
 * constructor points its Client at this sink before each test body runs. Ready brings the manager
 * to a usable state in the order it demands: sign in, Init, then SetUser with properties fetched
 * from the test server. Tests then send events and read the file back through Lines, or inspect
 * the Name and Properties of event objects without sending them.
 */
using System.Text.Json.Nodes;
using Tunova.Analytics;
using Tunova.Tests.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Analytics;

public sealed class AmplitudeManagerTests : WebState
{
    /// <summary>
    /// Kept as a field because the tests need its FilePath to read back, or rule out, what was
    /// written.
    /// </summary>
    private readonly JsonLinesAnalytics analytics;

    public AmplitudeManagerTests()
    {
        analytics = new JsonLinesAnalytics(Path.Combine(WebApi.CacheRoot, "data"));
        AmplitudeManager.Client = analytics;
    }

    [Fact]
    public void LazyPlayStartGoesOutJustBeforeThePlayEnd()
    {
        // Must come first, since both Send and SendLazy throw until Init and SetUser have run.
        Ready();
        var track = Track(purchased: true);
        AmplitudeManager.SendLazy(new AmplitudeEventPlaySong(track, 2));
        // The lazy event only sits in the queue at this point; the Send that follows flushes it
        // ahead of its own event.
        Assert.Single(AmplitudeManager.Lazys);
        AmplitudeManager.Send(new AmplitudeEventEndSong(track, 2, "Success", 95000.5, true, 61.5f));

        // SetUser already wrote a line of kind "user" to the same file, so only lines of kind
        // "event" are compared.
        var events = Lines().Where(line => (string?)line["kind"] == "event").ToList();
        Assert.Equal(["PLAY_SONG", "END_SONG"], events.Select(line => (string?)line["name"]));
        Assert.Empty(AmplitudeManager.Lazys);
        var start = events[0]["properties"]!;
        var end = events[1]["properties"]!;
        Assert.Equal("purchased", (string?)start["Status"]);
        Assert.Equal(12, (int)start["Level"]!);
        Assert.Equal(1000, (int)start["Speed"]!);
        Assert.Equal("default", (string?)start["Skin"]);
        Assert.Equal("1 Song by Band", (string?)end["Product"]);
        Assert.Equal("Success", (string?)end["Status"]);
        // 95000.5 rounds to the even 95000, which is not above 95000.
        Assert.Equal("A", (string?)end["Grade"]);
        Assert.Equal(95000.5, (double)end["Score"]!);
        Assert.Equal("12", (string?)events[1]["user_id"]);
    }

    /// <summary>
    /// Both rows use the score 69087, so the grade can differ only through the completed flag: C
    /// when true, F when false.
    /// </summary>
    [Theory]
    [InlineData(69087, true, "C", "a completed play in the C range")]
    [InlineData(69087, false, "F", "a failed play with the same score, graded F as the result page shows it")]
    public void ThePlayEndCarriesTheGradeTheResultPageShows(double score, bool completed, string grade, string why)
    {
        Ready();
        AmplitudeManager.Send(new AmplitudeEventEndSong(Track(purchased: true), 1, completed ? "Success" : "Fail", score, completed, 30f));

        var end = Lines().Single(line => (string?)line["name"] == "END_SONG")["properties"]!;
        Assert.True(grade == (string?)end["Grade"], why);
    }

    [Fact]
    public void SendBeforeTheUserIsSetFailsAndQueuesNothing()
    {
        // Init alone is not enough. Without SetUser both ways of sending must throw, and they must
        // do so before touching the queue or the sink.
        AmplitudeManager.Init("key");
        var error = Assert.Throws<InvalidOperationException>(() => AmplitudeManager.Send(new AmplitudeEventStartTutorial()));
        Assert.Throws<InvalidOperationException>(() => AmplitudeManager.SendLazy(new AmplitudeEventStartTutorial()));

        Assert.Equal("앰플리튜드 인스턴스와 유저 정보를 초기화하지 않았습니다.", error.Message);
        Assert.Empty(AmplitudeManager.Lazys);
        // The file's absence also shows that neither creating the sink nor calling Init writes
        // anything.
        Assert.False(File.Exists(analytics.FilePath));
    }

    [Fact]
    public void InitTwiceAndSetUserBeforeInitFail()
    {
        // Only the sign-in half of Ready is done here, because Properties makes a web call while
        // the manager has to stay uninitialised for the first failure.
        SignIn();
        var early = Assert.Throws<InvalidOperationException>(() => AmplitudeManager.SetUser(Properties()));
        // The rejected SetUser leaves the manager able to initialise, so this first Init succeeds
        // and only the second one throws.
        AmplitudeManager.Init("key");
        var twice = Assert.Throws<InvalidOperationException>(() => AmplitudeManager.Init("key"));

        Assert.Equal("앰플리튜드 인스턴스를 초기화하지 않았습니다.", early.Message);
        Assert.Equal("앰플리튜드 인스턴스를 여러 번 초기화 할 수 없습니다.", twice.Message);
    }

    [Fact]
    public void UserPropertiesAreWrittenWithTheirKeys()
    {
        Ready();

        var properties = Lines().Single(line => (string?)line["kind"] == "user")["properties"]!.AsObject();
        Assert.Equal("12", (string?)properties["UID"]);
        Assert.Equal("en-US", (string?)properties["Language"]);
        // The canned answer in Properties has null for the days since the last game, and that is
        // reported as -1 rather than left out.
        Assert.Equal(-1, (long)properties["Day_Since Last Game Played"]!);
        Assert.Equal(3, (long)properties["Number of Retry"]!);
        Assert.Contains(AmplitudeManager.ENGINE_VERSION_KEY, properties.Select(pair => pair.Key));
        // The value depends on the machine running the test, so either answer is accepted.
        Assert.Contains((string?)properties["InternetEnvironment"], new[] { "LAN", "Unknown" });
    }

    [Theory]
    [InlineData(BannerType.NEW_TRACKS, "new_tracks", "new_song")]
    [InlineData(BannerType.NEW_ARTIST, "new_artist", "new_artist")]
    [InlineData(BannerType.CHALLENGE, "challenge", null)]
    public void BannerClicksNameTheirTypeAndParameter(BannerType type, string name, string? parameter)
    {
        var click = new AmplitudeEventClickBanner(new BannerInfo(type));

        Assert.Equal(name, click.Properties["Type"]);
        // A missing key reads as null here, which is how the CHALLENGE row expects no parameter.
        Assert.Equal(parameter, click.Properties.GetValueOrDefault("Parameter"));
    }

    [Fact]
    public void EventsCarryTheirFixedNames()
    {
        var track = Track(purchased: false);
        AmplitudeEvent[] events =
        [
            new AmplitudeEventClickOthers("view.home"), new AmplitudeEventClickSong(track, "home.challenge"),
            new AmplitudeEventLikeSong(track), new AmplitudeEventPurchaseSong(track),
            new AmplitudeEventPurchaseItem(new ItemInfo(Samples.Item(1))), new AmplitudeEventLogin(Tunova.Login.SocialPlatform.Anony),
            new AmplitudeEventFinishTutorial1(), new AmplitudeEventFinishTutorial2(88000),
        ];

        // Names are compared in the order of the array above, and the later checks index into it,
        // so inserting an event means updating both.
        Assert.Equal(
            ["CLICK_OTHERS", "CLICK_SONG", "LIKE_SONG", "PURCHASE_SONG", "PURCHASE_ITEM", "LOGIN", "FINISH_TUTORIAL_PART_1", "FINISH_TUTORIAL_PART_2"],
            events.Select(e => e.Name));
        Assert.Equal("none.t", events[4].Properties["Item"]);
        Assert.Equal("anony", events[5].Properties["Method"]);
        Assert.Equal("home.challenge", events[1].Properties["Path"]);
    }

    [Fact]
    public void KeyFollowsTheServer()
    {
        var saved = BuildSettings.Current;
        // The settings are static, so a changed copy is swapped in. Its test server address equals
        // the current API_PREFIX, which selects the test key; moving the prefix elsewhere then
        // selects the other one.
        BuildSettings.Current = saved with { TestServerUrl = WebApi.API_PREFIX, AnalyticsTestKey = "test-key", AnalyticsKey = "prod-key" };
        try
        {
            Assert.Equal("test-key", AmplitudeManager.KeyForServer());
            WebApi.API_PREFIX = "http://127.0.0.1:1/";
            Assert.Equal("prod-key", AmplitudeManager.KeyForServer());
        }
        finally
        {
            // Put back even when an assertion fails, or later tests would run with these keys.
            BuildSettings.Current = saved;
        }
    }

    /// <summary>
    /// Calling this twice in a test would fail, because a second Init throws.
    /// </summary>
    private void Ready()
    {
        SignIn();
        AmplitudeManager.Init("key");
        Assert.True(AmplitudeManager.SetUser(Properties()));
    }

    /// <summary>
    /// Gets a response by running a real WebApiUserProperty call against a canned answer, so the
    /// values pass through the game's own parsing. The server is set back to an empty object
    /// afterwards, so that later requests do not receive the user properties.
    /// </summary>
    private WebApiUserProperty.Response Properties()
    {
        Server.Answer = _ => new TestServer.Reply(200, "{\"playtime\": 10, \"number_of_retry\": 3, \"day_since_last_game_played\": null}");
        var response = Call<WebApiUserProperty.Response>(callback => new WebApiUserProperty(Runner, callback).Started())!;
        Server.Answer = _ => new TestServer.Reply(200, "{}");
        return response;
    }

    private Tunova.Web.Api.ProductInfo Track(bool purchased)
    {
        // Signs in only when no config is loaded yet. Tests that skip Ready, such as the one on
        // fixed names, rely on this, while those that ran it do not sign in again.
        if (WebApi.Config.Value is null)
        {
            SignIn();
        }

        var json = Samples.Product();
        json["is_purchased"] = purchased;
        return new Tunova.Web.Api.ProductInfo(json);
    }

    /// <summary>
    /// Reads the whole file afresh on each call and throws if nothing has been written, so call it
    /// only after SetUser or a sent event.
    /// </summary>
    private List<JsonNode> Lines() => File.ReadAllLines(analytics.FilePath).Select(line => JsonNode.Parse(line)!).ToList();
}
