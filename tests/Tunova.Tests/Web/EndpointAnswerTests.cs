/*
 * Serves canned HTTP answers to the WebApi endpoint calls and checks the typed response that comes
 * out of each. A test first sets the server's reply, mostly through Answer, then passes the
 * endpoint to the inherited Call, which returns what the callback received. A null result means
 * the body could not be read as that response, while a refusal the type understands arrives as an
 * object with its failure fields set. The reply has to be set before the call, and it stays in
 * force until a test replaces it.
 */
using System.Text.Json.Nodes;
using R3;
using Tunova.Web.Api;

namespace Tunova.Tests.Web;

public sealed class EndpointAnswerTests : WebState
{
    [Fact]
    public void ShopListSortsItemsByCategoryAndSkipsUnknownOnes()
    {
        // Two items share category 0, with others between them. Their expected indexes are 0 and
        // 1, so Index counts within the item's own list: the second one stands fourth in the
        // answer but is number 1 among the Vyn items.
        Answer(200, new JsonArray(Samples.Item(0), Samples.Item(3), Samples.Item(5), Samples.Item(0), Samples.Item(1, id: null), Samples.Item(-1)));
        var shop = Call<WebApiShopItem.Response>(callback => WebApi.ShopItem(callback))!;

        Assert.Equal([0, 1], shop.VynItems.Select(item => item.Index));
        Assert.Equal(100, shop.VynItems[0].Amount);
        // The item sent with a null id is kept and reads as -1, so a missing id does not cost the
        // shop the item.
        Assert.Equal(-1, Assert.Single(shop.PackageItems).ItemID);
        Assert.Single(shop.SkinItems);
        Assert.Empty(shop.RenameItems);
        Assert.Empty(shop.ProfileIconItems);
    }

    [Fact]
    public void PlayerChartRanksEntriesByTheirPlaceInTheList()
    {
        var entry = new JsonObject { ["user_name"] = "a", ["rank_id"] = 40, ["hard_score"] = 900 };
        // A JsonNode can have only one parent, so putting the same entry in twice would throw; the
        // clone avoids that. The null between them has to keep its place, otherwise the last entry
        // would be ranked 2 instead of 3.
        Answer(200, new JsonObject { ["remain_time"] = 60, ["rankers"] = new JsonArray(entry, null, entry.DeepClone()) });
        var chart = Call<WebApiUserRankingHardScore.Response>(callback => WebApi.UserRankingHS(callback))!;

        Assert.Equal(60, chart.RemainTime);
        // Rank is the position counted from 1. The rank_id of 40 in the entries plays no part in
        // it.
        Assert.Equal([1, 2, 3], chart.Ranking.Select(row => row.Rank));
        Assert.True(chart.Ranking[1].IsNull);
        Assert.Equal(900, chart.Ranking[0].Score);
        Assert.Equal("default", chart.Ranking[0].IconID);
    }

    [Fact]
    public void RecommendedWordsMapToEmphasis()
    {
        Answer(200, new JsonArray(new JsonObject { ["word"] = "rock", ["emphasized"] = true }, new JsonObject { ["word"] = "jazz", ["emphasized"] = false }));
        var words = Call<WebApiRecommendationWords.Response>(callback => WebApi.RecommendationWords(callback))!.RecommendationWords;

        Assert.Equal(new Dictionary<string, bool> { ["rock"] = true, ["jazz"] = false }, words);
    }

    [Fact]
    public void RecommendedWordGivenTwiceMakesTheAnswerUnreadable()
    {
        var word = new JsonObject { ["word"] = "rock", ["emphasized"] = true };
        // The repeated word makes the whole answer null; neither the first nor the last value
        // wins.
        Answer(200, new JsonArray(word, word.DeepClone()));

        Assert.Null(Call<WebApiRecommendationWords.Response>(callback => WebApi.RecommendationWords(callback)));
    }

    [Theory]
    [InlineData(119, 1)]
    [InlineData(120, 2)]
    [InlineData(null, 0)]
    public void PlayRecordCountsWholeMinutes(int? seconds, long minutes)
    {
        Answer(200, seconds is null ? new JsonObject() : new JsonObject { ["play_time"] = seconds });

        Assert.Equal(minutes, Call<WebApiUserRecord.Response>(callback => WebApi.UserRecord(callback))!.PlayTime);
    }

    [Fact]
    public void RefusedTrackPurchaseCarriesStateAndMessage()
    {
        // A 400 still reaches the caller as an object, since the state and message in its body say
        // why the purchase was refused.
        Answer(400, new JsonObject { ["state"] = "ERR_PURCHASE_NOT_ENOUGH_ITEM", ["message"] = "not enough Vyn" });
        var answer = Call<WebApiPaymentResponse>(callback => WebApi.BuyProduct(callback, 1))!;

        Assert.False(answer.Succeed);
        Assert.Equal("ERR_PURCHASE_NOT_ENOUGH_ITEM", answer.State);
        Assert.Equal("not enough Vyn", answer.Message);
    }

    [Fact]
    public void EmptySuccessIsReadForATrackButNotForAnItem()
    {
        // The reply has no body at all. The payment response takes the 200 alone as success,
        // whereas the item purchase needs content to read and so gives null.
        Server.Answer = _ => new TestServer.Reply(200);

        Assert.True(Call<WebApiPaymentResponse>(callback => WebApi.BuyProduct(callback, 1))!.Succeed);
        Assert.Null(Call<WebApiPurchaseItem.Response>(callback => WebApi.PurchaseItem(callback, 1)));
    }

    [Fact]
    public void RefusedNicknameCarriesTheServiceMessage()
    {
        Answer(400, new JsonObject { ["message"] = "ERR_INVALID_PAYMENT" });
        var answer = Call<WebApiSucceedResponse>(callback => WebApi.ResetNickname(callback, "n"))!;

        Assert.False(answer.IsSucceed);
        Assert.Equal("ERR_INVALID_PAYMENT", answer.Message);
    }

    [Fact]
    public void CallsThatReadNothingAnswerWhateverTheStatus()
    {
        // The body is not JSON and the status is an error, yet the response arrives because this
        // type does not depend on the body.
        Server.Answer = _ => new TestServer.Reply(404, "<html>");

        Assert.Equal(404, Call<Tunova.Web.WebApiEmptyResponse>(callback => WebApi.LikeOn(callback, 1))!.ResponseCode);
    }

    [Fact]
    public void PlayEndAnswerWithoutLevelTakesTheUsersLevel()
    {
        // Signing in has to come first: the answer has no level, so the expected 4 is taken from
        // the signed-in user. The reward key is present with a null value, which is allowed;
        // leaving the key out is a failure, as the next test shows.
        SignIn();
        Answer(200, new JsonObject { ["fanpoint"] = 30, ["top_percent"] = 12.5, ["level_up_reward"] = null });
        var answer = Call<WebApiPlayEnd.Response>(callback => PlayEnd(callback))!;

        Assert.True(answer.IsSucceed);
        Assert.Equal(4, answer.Level);
        Assert.Null(answer.LevelUpReward);
        Assert.Equal(12.5f, answer.TopPercent);
        Assert.Equal(0, answer.FanpointPremium);
    }

    [Theory]
    [InlineData("fanpoint")]
    [InlineData("top_percent")]
    [InlineData("level_up_reward")]
    public void PlayEndAnswerMissingAKeyStillArrivesAsAFailure(string missing)
    {
        var body = new JsonObject { ["fanpoint"] = 30, ["top_percent"] = 12.5, ["level"] = 5, ["level_up_reward"] = new JsonObject { ["day"] = 7, ["minute"] = null } };
        body.Remove(missing);
        Answer(200, body);
        var answer = Call<WebApiPlayEnd.Response>(callback => PlayEnd(callback));

        Assert.NotNull(answer);
        Assert.False(answer.IsSucceed);
    }

    [Fact]
    public void PlayEndRewardIsRead()
    {
        // A null minute reads as -1 and the absent type as an empty string, so a partly filled
        // reward is still usable.
        Answer(200, new JsonObject { ["fanpoint"] = 30, ["top_percent"] = 1, ["level"] = 5, ["level_up"] = 1, ["level_up_reward"] = new JsonObject { ["day"] = 7, ["minute"] = null, ["name"] = "premium" } });
        var reward = Call<WebApiPlayEnd.Response>(callback => PlayEnd(callback))!.LevelUpReward!;

        Assert.Equal(7, reward.Day);
        Assert.Equal(-1, reward.Minute);
        Assert.Equal("premium", reward.Name);
        Assert.Equal("", reward.Type);
    }

    [Fact]
    public void PlayStartWithoutItsIdIsUnreadable()
    {
        Answer(200, new JsonObject { ["id"] = 5 });
        Assert.Null(Call<WebApiPlayStart.Response>(callback => WebApi.PlayStart(callback, 1, 0)));

        Answer(200, new JsonObject { ["request_id"] = 5 });
        Assert.Equal(5, Call<WebApiPlayStart.Response>(callback => WebApi.PlayStart(callback, 1, 0))!.PlayStartID);
    }

    [Fact]
    public void UserPropertyReadsItsDefaults()
    {
        Answer(200, new JsonObject { ["playtime"] = null, ["day_since_last_game_played"] = null });
        // The request is constructed directly here, so it has to be started explicitly before Call
        // can wait for it.
        var property = Call<WebApiUserProperty.Response>(callback => new WebApiUserProperty(Runner, callback).Started())!;

        Assert.Equal(0, property.Playtime);
        Assert.Equal(-1, property.DaySinceLastGamePlayed);
        Assert.Equal(1, property.Level);
        Assert.Equal("default", property.Membership);
    }

    [Fact]
    public void RefreshesKeepTheOldRecordWhenTheAnswerIsUnreadable()
    {
        SignIn();
        var before = WebApi.UserInfo.Value;
        Server.Answer = _ => new TestServer.Reply(200, "{}");
        // Nullable so that a callback that never ran is told apart from one that reported failure:
        // Assert.False also fails on null.
        bool? arrived = null;
        WebApi.RefreshUserInfo(ok => arrived = ok);
        Runner.RunUntilIdle();

        Assert.False(arrived);
        Assert.Same(before, WebApi.UserInfo.Value);
    }

    [Fact]
    public void ClearingTheSessionNotifiesSubscribersWithNone()
    {
        SignIn();
        var seen = new List<object?>();
        // Subscribing delivers the current value at once, so the two subscriptions fill places 0
        // and 1. Clearing the session then adds one null for each, which makes four.
        using var user = WebApi.UserInfo.Subscribe(seen.Add);
        using var currency = WebApi.Currency.Subscribe(seen.Add);
        WebApi.ClearSession();

        Assert.Equal(4, seen.Count);
        Assert.Null(seen[2]);
        Assert.Null(seen[3]);
        Assert.Null(WebApi.AccessToken);
    }

    /// <summary>
    /// Gives every later request the same reply. The body is turned into text when a request
    /// arrives, not when this is called.
    /// </summary>
    private void Answer(int status, JsonNode body) => Server.Answer = _ => new TestServer.Reply(status, body.ToJsonString());

    private static WebApiPlayEnd PlayEnd(Action<WebApiPlayEnd.Response?> callback) =>
        WebApi.PlayEnd(callback, 1, 1, 0, 100, 0, false, [0, 0, 0, 0, 0], 1, 0, 950, new byte[256], false);
}
