/*
 * Plays whole sessions against a freshly started service, in the order a game client would call
 * it: configuration, login, profile, catalogue, downloads, a play, and then the records that play
 * must have changed. The steps build on each other, since ids and file addresses are taken from
 * earlier answers and later counts assume exactly the plays made before them. Each test sets its
 * own experience factor, which decides how far one 210-point clear lifts a new player.
 */
using System.Net;
using System.Text.Json;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>One player's way through the service, as the game drives it, from start-up to a level-up.</summary>
public sealed class ClientJourneyTests
{
    [Fact]
    public async Task AnonymousPlayerPlaysTheTutorialAndReachesLevelFive()
    {
        // With this curve factor a first perfect clear (210 fan points) lands on level 5 (188) below level 6 (281).
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:ExpFactor"] = "15" });
        // Not signed in yet: the health check, the configuration and the localisation sheet must
        // all be reachable before the login below.
        using var client = new ApiClient(service.BaseAddress);

        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("health")).Status);
        var config = (await client.GetAsync("api/v2/config")).Json;
        // Only the presence of these keys is required; the key is passed as the message so that a
        // failure names the missing one.
        foreach (var key in new[] { "ANDROID_MIN_VERSION", "IOS_MIN_VERSION", "HEART_CHANGE_TIME", "MAX_USER_HEART", "HEART_REFILL_COUNT", "HEART_REFILL_PRICE", "GENRE", "MOOD" })
            Assert.True(config.TryGetProperty(key, out _), key);
        Assert.False(config.GetProperty("ON_MAINTAINANCE").GetBoolean());
        // Shows that the factor given at start-up reaches the client, on which the level figures
        // further down depend.
        Assert.Equal(15, config.GetProperty("FANPOINT_LEVEL_FACTOR").GetDouble());
        var tutorialId = config.GetProperty("TUTORIAL_PID").GetInt64();
        Assert.Single(config.GetProperty("BIWEEKLY_PIDS").EnumerateArray());
        Assert.Equal(["Electronic", "Pop", "Rock"], config.GetProperty("GENRE").EnumerateArray().Select(g => g.GetProperty("name").GetString()));
        // Follows the address the service itself hands out, so the test fails if the configuration
        // points at something that is not served.
        var sheet = await client.GetRawAsync(config.GetProperty("LOCALIZATION_XML_URL").GetString()!);
        Assert.Contains("genre.electronic", await sheet.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, (await client.LoginAsync(Guid.NewGuid())).Status);
        var me = (await client.GetAsync("api/user/me")).Json;
        // A new anonymous account has an empty name rather than null, until the PUT below sets
        // one.
        Assert.Equal("", me.GetProperty("user_name").GetString());
        Assert.Equal(1, me.GetProperty("level").GetInt32());
        Assert.True(me.GetProperty("login_anony").GetBoolean());
        Assert.Equal(15, me.GetProperty("notes_total_count").GetInt32());
        Assert.Equal(1, me.GetProperty("notes_unlock_count").GetInt32());
        Assert.Equal(3, me.GetProperty("notes_next_unlock_count").GetInt32());

        Assert.Equal(HttpStatusCode.OK, (await client.PutRawAsync("api/user/me", """{"user_name":"Player_1"}""")).Status);
        Assert.Equal("Player_1", (await client.GetAsync("api/user/me")).Json.GetProperty("user_name").GetString());
        Assert.Equal(300, (await client.GetAsync("api/user/currency")).Json.GetProperty("dia").GetInt64());
        var property = (await client.GetAsync("api/user/property")).Json;
        Assert.Equal(0, property.GetProperty("number_of_play").GetInt64());
        // The property has to be present with a null value, because GetProperty throws on a
        // missing name. No play has happened yet.
        Assert.Equal(JsonValueKind.Null, property.GetProperty("day_since_last_game_played").ValueKind);

        var top = (await client.GetAsync("api/v2/product/top?count=5")).Json.GetProperty("list");
        // Ranks must run from 1 without gaps even though this player has not played anything.
        Assert.Equal([1, 2, 3, 4, 5], top.EnumerateArray().Select(p => p.GetProperty("rank_no").GetInt32()));
        Assert.Equal(5, (await client.GetAsync("api/product/new?all=1")).Json.GetProperty("count").GetInt32());

        var detail = (await client.GetAsync($"api/product/{tutorialId}")).Json;
        Assert.Equal("First Steps", detail.GetProperty("name").GetString());
        // This array and the two below have one entry per difficulty, easy first, so index 0
        // belongs to the chart that is played later. A rank of -1 means none yet.
        Assert.Equal([1, 3, 6], detail.GetProperty("difficulty").EnumerateArray().Select(d => d.GetInt32()));
        Assert.Equal([6, 6, 8], detail.GetProperty("note_count").EnumerateArray().Select(d => d.GetInt32()));
        Assert.Equal([-1, -1, -1], detail.GetProperty("rank_no").EnumerateArray().Select(d => d.GetInt32()));
        var pattern = await client.GetRawAsync(detail.GetProperty("pattern_file_url")[0].GetString()!);
        Assert.Equal("application/json", pattern.Content.Headers.ContentType?.MediaType);
        // Compares the exact text, so the served pattern must be the very chart that the simulated
        // play below is built from.
        Assert.Equal(TestCatalogue.PatternJson(TestCatalogue.EASY), await pattern.Content.ReadAsStringAsync());
        var audio = await client.GetRawAsync(detail.GetProperty("mp3_url").GetString()!);
        Assert.Equal("audio/wav", audio.Content.Headers.ContentType?.MediaType);
        // The size stated in the product details must equal the length of the download.
        Assert.Equal(detail.GetProperty("mp3_size").GetInt64(), audio.Content.Headers.ContentLength);
        var cover = await client.GetRawAsync(detail.GetProperty("cover_image_url").GetString()!);
        Assert.Equal("image/png", cover.Content.Headers.ContentType?.MediaType);

        // The last argument is the difficulty and has to agree with the one given to PlayAsync, as
        // both refer to the easy chart.
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        // Guards the point checks below: without a full combo the 30 bonus points would not be due
        // and the total would differ.
        Assert.True(play.IsFullCombo);
        var end = await client.PlayAsync(tutorialId, 0, play);
        Assert.Equal(HttpStatusCode.OK, end.Status);
        var answer = end.Json;
        Assert.Equal(100000, answer.GetProperty("score").GetInt32());
        Assert.False(answer.GetProperty("is_flagged").GetBoolean());
        Assert.Equal(100, answer.GetProperty("fanpoint_score").GetInt64());
        Assert.Equal(10, answer.GetProperty("fanpoint_difficulty").GetInt64());
        Assert.Equal(50, answer.GetProperty("fanpoint_first_play").GetInt64());
        Assert.Equal(30, answer.GetProperty("fanpoint_full_combo").GetInt64());
        Assert.Equal(20, answer.GetProperty("fanpoint_super_play").GetInt64());
        Assert.Equal(0, answer.GetProperty("fanpoint_premium").GetInt64());
        // The sum of the parts above: 100 + 10 + 50 + 30 + 20 + 0 = 210.
        Assert.Equal(210, answer.GetProperty("fanpoint").GetInt64());
        // With a single player on the chart, the top share is the whole field.
        Assert.Equal(100f, answer.GetProperty("top_percent").GetSingle());
        // Counts the levels gained, not the level reached: from 1 to 5 is 4.
        Assert.Equal(4, answer.GetProperty("level_up").GetInt64());
        Assert.Equal(5, answer.GetProperty("level").GetInt64());
        var reward = answer.GetProperty("level_up_reward");
        Assert.Equal("skin", reward.GetProperty("type").GetString());
        Assert.Equal("neon", reward.GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Null, reward.GetProperty("day").ValueKind);

        Assert.Equal(5, (await client.GetAsync("api/user/me")).Json.GetProperty("level").GetInt32());
        var skins = (await client.GetAsync("api/user/skin")).Json.EnumerateArray().Select(s => s.GetProperty("skin_id").GetString()).ToList();
        // The reward announced in the play's answer must also have been stored, beside the skin
        // every account here starts with.
        Assert.Equal(["default", "neon"], skins);
        var rank = (await client.GetAsync($"api/product/{tutorialId}/rank?difficulty=0")).Json;
        Assert.Equal(1, rank.GetProperty("rank_no").GetInt32());
        Assert.Equal(100000, rank.GetProperty("score").GetInt32());
        Assert.Equal("Player_1", rank.GetProperty("rankers")[0].GetProperty("user_name").GetString());
        Assert.True(rank.GetProperty("remaining_time").GetInt64() > 0);

        var league = (await client.GetAsync("api/user/play-rank/fullcombo")).Json;
        Assert.Equal(1, league.GetProperty("rankers")[0].GetProperty("fullcombo_count").GetInt64());
        Assert.Equal(1, league.GetProperty("rankers")[0].GetProperty("rank_id").GetInt32());
        var summary = (await client.GetAsync("api/user/play-rank")).Json;
        Assert.Equal(1, summary.GetProperty("full_combo_rank").GetInt64());
        // Only the easy chart was played, so there is no rank for hard scores while the full-combo
        // rank is already 1.
        Assert.Equal(-1, summary.GetProperty("hard_score_rank").GetInt64());
        var record = (await client.GetAsync("api/user/play-record")).Json;
        Assert.Equal(1, record.GetProperty("s").GetInt64());
        Assert.Equal(1, record.GetProperty("perfect").GetInt64());
        Assert.Equal(1, record.GetProperty("easy_clear_count").GetInt64());
        Assert.Equal(1, (await client.GetAsync("api/user/property")).Json.GetProperty("number_of_success").GetInt64());
        var recent = (await client.GetAsync("api/play/recent?limit=8")).Json.GetProperty("list");
        Assert.Equal(tutorialId, recent[0].GetProperty("product_id").GetInt64());
        // The scores are listed by difficulty, so the easy result stands at index 0.
        Assert.Equal(100000, recent[0].GetProperty("highscore")[0].GetInt32());
    }

    [Fact]
    public async Task ALevelJumpGrantsEveryRewardOnTheWay()
    {
        // With this factor the same first clear (210 fan points) passes level 15 (119).
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:ExpFactor"] = "1" });
        using var client = await service.SignInAsync();

        var answer = (await client.PlayAsync(1, 0, SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0))).Json;

        Assert.Equal(15, answer.GetProperty("level").GetInt64());
        // Starting from level 1, 14 levels gained give level 15.
        Assert.Equal(14, answer.GetProperty("level_up").GetInt64());
        // The answer names a single reward although several were passed; the skins and the premium
        // time checked below show that the others were granted too.
        Assert.Equal("sketch", answer.GetProperty("level_up_reward").GetProperty("name").GetString());
        var me = (await client.GetAsync("api/user/me")).Json;
        Assert.True(me.GetProperty("has_premium").GetBoolean());
        // Three days are 259200 s. The 60 s of slack cover the time that passes between the grant
        // and this request.
        Assert.InRange(me.GetProperty("premium_remain_time").GetInt64(), 3 * 86400 - 60, 3 * 86400);
        Assert.True((await client.GetAsync("api/user/ad")).Json.GetProperty("skip_ad").GetBoolean());
        var skins = (await client.GetAsync("api/user/skin")).Json.EnumerateArray().Select(s => s.GetProperty("skin_id").GetString());
        Assert.Equal(["default", "neon", "sketch"], skins);
        // Same notes, other difficulty: the clear counts as a first play again, and the difficulty
        // points rise from 10 at level 1 to 30 at level 3.
        var second = (await client.PlayAsync(1, 1, SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 1))).Json;
        // Premium now: a tenth of the normal chart's (level 3) 100 + 30 + 50 + 30 + 20 points comes on top.
        Assert.Equal(23, second.GetProperty("fanpoint_premium").GetInt64());
        // 230 points plus the premium 23.
        Assert.Equal(253, second.GetProperty("fanpoint").GetInt64());
    }
}
