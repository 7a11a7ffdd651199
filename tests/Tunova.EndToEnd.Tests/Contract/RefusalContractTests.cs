using System.Collections.Concurrent;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>
/// What the service refuses (a 4xx answer) the client sends once, whatever the verb, and keeps the service's reason
/// for the screen that asked: the real client against the real service, with every request counted on its way out.
/// </summary>
public sealed class RefusalContractTests : IClassFixture<ContractService>, IDisposable
{
    private readonly ContractService service;
    private readonly HttpClient previousClient;
    /// <summary>
    /// Thread-safe, since the HTTP handler need not run on the test's thread.
    /// </summary>
    private readonly ConcurrentQueue<string> sent = new();

    public RefusalContractTests(ContractService service)
    {
        this.service = service;
        service.Game.Use();
        previousClient = WebApiTransfer.Client;
        WebApiTransfer.Client = new HttpClient(new Counting(sent, new SocketsHttpHandler())) { Timeout = Timeout.InfiniteTimeSpan };
        service.SignInNewPlayer();
    }

    public void Dispose()
    {
        // Disposes the test's own client only; the saved one must stay usable because it goes back
        // into the static property.
        WebApiTransfer.Client.Dispose();
        WebApiTransfer.Client = previousClient;
    }

    [Theory]
    [InlineData("play start of a priced track not bought", "POST", "Buy this track before playing it.")]
    [InlineData("play end of a play that does not exist", "POST", "There is no such play.")]
    [InlineData("details of a track that does not exist", "GET", "There is no such track.")]
    [InlineData("a one-letter nickname", "PUT", "A nickname has 2 to 12 characters.")]
    [InlineData("buying a track dearer than the balance", "POST", "You do not have enough Vyn for this track.")]
    [InlineData("liking a track that does not exist", "POST", "There is no such track.")]
    [InlineData("the ranking of a difficulty that does not exist", "GET", null)]
    public void ARefusedCallIsSentOnceAndItsReasonReachesTheCaller(string what, string method, string? message)
    {
        var tracks = service.Read<WebApiNewTracks.Response>(callback => WebApi.NewTracks(callback, true)).Tracks;
        var priced = tracks.Where(t => t.Price > 0).MaxBy(t => t.Price)!;
        // Without this the purchase could succeed, and the row about the balance would test
        // nothing.
        Assert.True(priced.Price > ContractService.STARTING_VYN, "the dearest track costs more than a new player holds");
        // Drops the sign-in and track list requests, so that only the refused call is left to
        // count.
        sent.Clear();

        var finished = false;
        // Generic so that it fits the callback of any response type; it only notes that an answer
        // came, whatever it holds.
        void Done<T>(T _) => finished = true;
        // The row's description selects the call. The last arm serves the ranking row, with
        // difficulty 7, but also catches a description that matches no other arm, so a new row
        // needs its own arm.
        IWebApiRequest request = what switch
        {
            "play start of a priced track not bought" => WebApi.PlayStart(Done, priced.ID, 0),
            "play end of a play that does not exist" => WebApi.PlayEnd(Done, 999999, priced.ID, 0, 100000, 0, true, [1, 0, 0, 0, 0], 10, 0, 950, new byte[256], false),
            "details of a track that does not exist" => WebApi.ProductInfo(Done, 999999),
            "a one-letter nickname" => WebApi.SetNickname(Done, "x"),
            "buying a track dearer than the balance" => WebApi.BuyProduct(Done, priced.ID),
            "liking a track that does not exist" => WebApi.LikeOn(Done, 999999),
            _ => WebApi.ProductRankingGet(Done, priced.ID, 7),
        };
        // Being called back is not enough: a retry could still be under way, and waiting for idle
        // lets it reach the queue.
        service.Runner.RunUntil(() => finished && service.Runner.IsIdle);

        // Single fails on a repeated send. An entry reads "POST /path", so the part before the
        // space is the verb.
        Assert.Equal(method, Assert.Single(sent).Split(' ')[0]);
        if (message is null)
        {
            // For a null message the wording is left open, but some reason must still be given.
            Assert.False(string.IsNullOrWhiteSpace(request.RefusalMessage), what);
        }
        else
        {
            Assert.Equal(message, request.RefusalMessage);
        }
        Assert.DoesNotContain(service.ClientLog, line => line.Contains("dataReceived throws", StringComparison.Ordinal));
    }

    /// <summary>Counts every request the client puts on the wire.</summary>
    private sealed class Counting(ConcurrentQueue<string> sent, HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Noted before sending, so a request that fails on the way counts too. Only the path
            // is kept, without host or query.
            sent.Enqueue(request.Method + " " + request.RequestUri!.AbsolutePath);
            return base.SendAsync(request, cancellationToken);
        }
    }
}
