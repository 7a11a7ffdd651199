/*
 * Checks that the game in use follows the flow of execution: tasks inherit it, parallel flows keep
 * their own, and a flow without one gets an error.
 */
using Tunova.Web.Api;

namespace Tunova.Tests;

/// <summary>What lets tests run side by side: each flow of work reads the game it put in use, and only that one.</summary>
public sealed class GameServicesTests
{
    [Fact]
    public async Task GamesOnTwoFlowsKeepTheirOwnStateAndTheTasksTheyStartShareIt()
    {
        // Holds both flows until each has written its token; with shared state, both would then
        // read the same one.
        var bothSet = new Barrier(2);
        async Task<string> Play(string token)
        {
            new GameServices().Use();
            WebApi.AccessToken = token;
            bothSet.SignalAndWait();
            return await Task.Run(() => WebApi.AccessToken ?? "");
        }

        var first = Task.Run(() => Play("first"));
        var second = Task.Run(() => Play("second"));

        Assert.Equal(["first", "second"], await Task.WhenAll(first, second));
    }

    [Fact]
    public async Task AFlowWithoutAGameIsToldSoInsteadOfSharingOne()
    {
        new GameServices().Use();
        Task<string?> outside;
        // Only the start of the task needs the suppression: it captures no context and so sees no
        // game, although the caller has one.
        using (ExecutionContext.SuppressFlow())
        {
            outside = Task.Run(() => WebApi.AccessToken);
        }

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => outside);
        Assert.Contains("No GameServices is in use", error.Message);
    }
}
