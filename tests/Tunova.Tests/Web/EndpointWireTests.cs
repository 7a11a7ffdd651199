/*
 * Checks what the WebApi facade puts on the wire: verb, path, headers and body. A test starts a
 * call, which queues a routine on the inherited Runner, steps that runner until the exchange is
 * over, and then reads the request recorded by the inherited Server. The table test pairs Calls
 * with the Start switch by name, so a new endpoint needs an entry in both. The token and the
 * runner come from the base class, and tests that need another state change it before making the
 * call.
 */
using Tunova.Login;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Web;

public sealed class EndpointWireTests : WebState
{
    /// <summary>
    /// The first string selects an arm of Start, and a name without an arm falls through to the
    /// purchased-products request, so a misspelt row fails on its path. In the search row the space
    /// becomes %20 and the ampersand %26; a raw ampersand would end the keywords value early.
    /// </summary>
    public static TheoryData<string, string, string> Calls => new()
    {
        { "ProductInfo", "GET", "/api/product/42" },
        { "NewTracks", "GET", "/api/product/new" },
        { "NewTracksAll", "GET", "/api/product/new?all=1" },
        { "ProductRankGet", "GET", "/api/v2/product/top?count=5" },
        { "NewArtists", "GET", "/api/artist/new?all=1" },
        { "SearchArtist", "GET", "/api/artist-product/search?keywords=rock%20%26%20roll" },
        { "LikeOn", "POST", "/api/subscription/product/42" },
        { "LikeOff", "DELETE", "/api/subscription/product/42" },
        { "SubscribeOff", "DELETE", "/api/subscription/artist/42" },
        { "ProductRankingGet", "GET", "/api/product/42/rank?difficulty=2" },
        { "SetNickname", "PUT", "/api/user/me" },
        { "ResetNickname", "POST", "/api/payment/rename" },
        { "ShopItem", "GET", "//api/item" },
        { "PurchaseItem", "POST", "//api/item/42" },
        { "AdSkipped", "POST", "/api/user/ad" },
        { "PlayStart", "POST", "/api/play/request" },
        { "OntologyRankingGet", "GET", "/api/event/onto/3/rank" },
        { "ProductsMyPurchased", "GET", "/api/v4/product/purchased?limit=8" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void FacadeCallsSendTheirVerbAndPath(string call, string verb, string path)
    {
        // Starting the call just queues its routine, so nothing can be asserted until the runner
        // has stepped it to the end.
        var request = Start(call);
        Runner.RunUntil(() => !request.IsProgressing);

        var sent = Assert.Single(Server.Requests);
        Assert.Equal(verb, sent.Method);
        Assert.Equal(path, sent.Path);
        // No token is set in this test; the expected value is the one the inherited setup
        // provides.
        Assert.Equal("token-secret-1234", sent.Header("X-Authorization"));
    }

    [Fact]
    public void PlayStatisticsSendTheTokenBeforeTheBaseHeaders()
    {
        WebApi.RefreshUserProperty(null);
        Runner.RunUntilIdle();

        // The two comparisons chain into one order: X-Authorization, X-Version, Platform. Position
        // is the point here, because looking headers up by name would pass in any order.
        var names = Assert.Single(Server.Requests).HeaderNames;
        Assert.True(names.IndexOf("X-Authorization") < names.IndexOf("X-Version"));
        Assert.True(names.IndexOf("X-Version") < names.IndexOf("Platform"));
    }

    [Fact]
    public void CallsBeforeSignInSendNoToken()
    {
        // The inherited setup leaves a token in place, so it has to be cleared before the call for
        // the missing header to mean anything.
        WebApi.AccessToken = null;
        WebApi.GetToken(null, SocialPlatform.Anony, "guid-1");
        Runner.RunUntilIdle();

        var sent = Assert.Single(Server.Requests);
        Assert.Null(sent.Header("X-Authorization"));
        Assert.Equal("type=anony&access_token=guid-1", sent.BodyText);
    }

    [Fact]
    public void SignedInCallAfterLogoutThrowsWithoutSending()
    {
        WebApi.ClearSession();
        // The exception comes out of the Banners call itself, before a routine is queued. That is
        // why the runner is idle without having been stepped.
        var error = Assert.Throws<InvalidOperationException>(() => WebApi.Banners(null));

        Assert.Equal("WebApiHelper.AccessToken is null", error.Message);
        Assert.True(Runner.IsIdle);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void NicknameWithQuotesTravelsAsValidJson()
    {
        // Quote, backslash and newline all need escaping inside a JSON string. Parsing the body
        // and comparing the decoded text accepts any valid escape form, where comparing raw text
        // would tie the test to one.
        WebApi.SetNickname(null, "say \"hi\"\\\n");
        Runner.RunUntilIdle();

        var body = System.Text.Json.Nodes.JsonNode.Parse(Assert.Single(Server.Requests).BodyText)!;
        Assert.Equal("say \"hi\"\\\n", body["user_name"]!.GetValue<string>());
    }

    [Fact]
    public void PlayEndSendsItsFieldsInOrderAsMultipart()
    {
        byte[] log = [2, 1, 0, 0, 0xC0, 0x3F];
        // The score's half does not travel: 87654.5 arrives as 87654, which truncation and
        // rounding half to even would both give. The last of the five counts arrives as miss, and
        // retry: true as 1.
        WebApi.PlayEnd(null, 900, 42, 1, 87654.5, 2, false, [10, 5, 3, 1, 2], 30.2f, -0.05f, 350600f, log, retry: true);
        Runner.RunUntilIdle();

        var sent = Assert.Single(Server.Requests);
        Assert.Equal("/api/play/request/900", sent.Path);
        var form = Multipart(sent);
        // Sequence equality also checks order, so the binary log must stay between play_log and
        // device although it is added as bytes and not as text.
        Assert.Equal(
            ["product_id", "difficulty", "score", "play_type", "is_fullcombo", "play_duration", "note_speed", "sync_time", "play_log", "play_log_binary", "device", "retry", "hit_perfect", "hit_great", "hit_good", "hit_bad", "miss"],
            form.Select(field => field.Name));
        var values = form.ToDictionary(field => field.Name, field => field.Value);
        Assert.Equal("87654", values["score"]);
        Assert.Equal("2", values["play_type"]);
        Assert.Equal("30.2", values["play_duration"]);
        Assert.Equal("350600", values["note_speed"]);
        Assert.Equal("-0.05", values["sync_time"]);
        Assert.Equal("", values["play_log"]);
        Assert.Equal("1", values["retry"]);
        Assert.Equal("2", values["miss"]);
        Assert.Equal(System.Text.Encoding.Latin1.GetString(log), values["play_log_binary"]);
    }

    /// <summary>
    /// 0.1f and -0.05f have no exact binary form. Widened to double and printed in full, 0.1f would
    /// read 0.10000000149011612, so the digit limit is what keeps the text short.
    /// </summary>
    [Theory]
    [InlineData(950f, "950")]
    [InlineData(62.5f, "62.5")]
    [InlineData(-0.05f, "-0.05")]
    [InlineData(0.1f, "0.1")]
    public void FloatsTravelWithSevenSignificantDigits(float value, string text)
    {
        Assert.Equal(text, WebApiPlayEnd.FloatText(value));
    }

    [Fact]
    public void GameCenterSecretTravelsAsSevenFields()
    {
        // The separator is the whole five-character string, and two of the values contain a plain
        // comma. Splitting on a comma alone would tear those values apart; here they arrive whole,
        // with the comma encoded as %2C.
        var secret = string.Join(",$#?,", "https://k,ey", "1700000000", "sig", "salt", "player", "al,ias", "bundle");
        WebApi.SocialSet(null, SocialPlatform.GameCenter, secret);
        Runner.RunUntilIdle();

        Assert.Equal(
            "type=gamecenter&publicKeyUrl=https%3A%2F%2Fk%2Cey&timestamp=1700000000&signature=sig&salt=salt&playerID=player&alias=al%2Cias&bundleID=bundle",
            Assert.Single(Server.Requests).BodyText);
    }

    /// <summary>
    /// Callbacks are null because the table test looks at the sent request and not at the answer.
    /// The last arm builds its request directly on the facade's runner and catches every name not
    /// listed above it.
    /// </summary>
    private static IWebApiRequest Start(string call) => call switch
    {
        "ProductInfo" => WebApi.ProductInfo(null, 42),
        "NewTracks" => WebApi.NewTracks(null, false),
        "NewTracksAll" => WebApi.NewTracks(null, true),
        "ProductRankGet" => WebApi.ProductRankGet(null),
        "NewArtists" => WebApi.NewArtists(null),
        "SearchArtist" => WebApi.SearchArtist(null, "rock & roll"),
        "LikeOn" => WebApi.LikeOn(null, 42),
        "LikeOff" => WebApi.LikeOff(null, 42),
        "SubscribeOff" => WebApi.SubscribeOff(null, 42),
        "ProductRankingGet" => WebApi.ProductRankingGet(null, 42, 2),
        "SetNickname" => WebApi.SetNickname(null, "n"),
        "ResetNickname" => WebApi.ResetNickname(null, "n"),
        "ShopItem" => WebApi.ShopItem(null),
        "PurchaseItem" => WebApi.PurchaseItem(null, 42),
        "AdSkipped" => WebApi.AdSkipped(),
        "PlayStart" => WebApi.PlayStart(null, 42, 1),
        "OntologyRankingGet" => WebApi.OntologyRankingGet(null, 3),
        _ => new WebApiProductsMy(WebApi.Runner, null, ProductMyType.PURCHASED).Started(),
    };

    /// <summary>The parts of a multipart body: each part's name and its value read as Latin-1.</summary>
    private static List<(string Name, string Value)> Multipart(TestServer.Recorded sent)
    {
        // The header may quote the boundary, hence the trim, and in the body each delimiter is the
        // boundary with two dashes in front.
        var boundary = "--" + sent.Header("Content-Type")!.Split("boundary=")[1].Trim('"');
        var body = System.Text.Encoding.Latin1.GetString(sent.Body);
        // The text before the first delimiter and the closing dashes hold no name, so the filter
        // drops them.
        return body.Split(boundary)
            .Where(part => part.Contains("name=\"", StringComparison.Ordinal))
            .Select(part =>
            {
                var name = part.Split("name=\"")[1].Split('"')[0];
                // The value starts after the blank line's four characters and stops before the
                // line break that precedes the next delimiter. A part ending in "\r\n\r\n1\r\n"
                // gives "1".
                var value = part[(part.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..^2];
                return (name, value);
            })
            .ToList();
    }
}
