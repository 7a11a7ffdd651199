/*
 * Runs requests on a ViewRoutineRunner, tied to a view of a headless host, in place of the loop
 * runner WebState provides. Nothing moves on unless StepUntil steps the host, so each test drives
 * the frames itself. One test lets a request finish, the other destroys its view midway.
 */
using Tunova.Engine.Headless;
using Tunova.Engine.Views;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Web;

public sealed class ViewRoutineRunnerTests : WebState
{
    [Fact]
    public void RequestOnAViewAnswersInTheFrameLoop()
    {
        var host = new HeadlessHost();
        WebApi.Runner = new ViewRoutineRunner(host.Root.Add(new View("_webApi")));
        WebApiNewTracks.Response? answer = null;
        Server.Answer = _ => new TestServer.Reply(200, "{\"list\": []}");
        var request = WebApi.NewTracks(response => answer = response, all: false);

        StepUntil(host, () => !request.IsProgressing);
        Assert.NotNull(answer);
    }

    [Fact]
    public void RequestStopsWithItsViewAndNeverCallsBack()
    {
        var host = new HeadlessHost();
        var screen = host.Root.Add(new View("screen"));
        var calls = 0;
        Server.Answer = _ => new TestServer.Reply(200, "{\"list\": []}") { Delay = TimeSpan.FromMilliseconds(500) };
        new WebApiNewTracks(new ViewRoutineRunner(screen), _ => calls++, all: false).Start();
        // The view goes while the service is answering: the request has arrived, its answer not yet.
        StepUntil(host, () => Server.Requests.Count == 1);
        screen.Destroy();
        // The answer is due 500 ms after arrival, so 1.5 s of further frames leaves time for a
        // late callback or a resend to show.
        var limit = DateTime.UtcNow.AddSeconds(1.5);
        StepUntil(host, () => DateTime.UtcNow > limit);

        Assert.Equal(0, calls);
        Assert.Single(Server.Requests);
    }

    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, "the frame loop did not finish the request");
            host.Step();
            // Pauses between frames to give the server's threads time to answer.
            Thread.Sleep(1);
        }
    }
}
