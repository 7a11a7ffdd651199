/*
 * Sends randomly damaged copies of valid request bodies to a running test service and checks how
 * it answers. Each test starts its own service with one signed-in client, builds a valid body and
 * runs ROUNDS rounds. In a round, OutsideBytesFuzzTests.Mutate draws from the test's one Random to
 * make a body, and AssertAnsweredAsync sends it and judges the reply. The seed fixes the sequence
 * of draws, so adding or reordering calls on the Random changes the later rounds.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Tunova.Core.Tests.Ingame;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>
/// Seeded mutations of the bodies the game sends (a play-end form, a sign-in form, a nickname): the service answers
/// each with a status below 500 and, when it refuses, a JSON message.
/// </summary>
public sealed class FormFuzzTests
{
    private const int ROUNDS = 150;
    private const long TUTORIAL = 1;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task MutatedPlayEndsAreAnsweredWithoutFailing(int seed)
    {
        var random = new Random(seed);
        await using var service = await StartAsync();
        using var client = await service.SignInAsync();
        var play = SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0);
        var form = client.PlayEndForm(TUTORIAL, 0, 100000, 0, true, 8f, play.HitCounts, play.Log);
        // The form is serialised once and its Content-Type kept with it, because that header names
        // the boundary that separates the parts in these bytes.
        var valid = await form.ReadAsByteArrayAsync();
        var contentType = form.Headers.ContentType!.ToString();
        for (var round = 0; round < ROUNDS; round++)
        {
            var playId = await client.StartPlayAsync(TUTORIAL, 0);
            var content = new ByteArrayContent(OutsideBytesFuzzTests.Mutate(random, valid));
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            // Close the play the mutation left open, so the open plays stay under their cap.
            await AssertAnsweredAsync(client, new HttpRequestMessage(HttpMethod.Post, $"api/play/request/{playId}") { Content = content });
            // The answer is not checked: a mutation that was still accepted may already have ended
            // this play.
            await client.EndPlayAsync(playId, TUTORIAL, 0, 0, 2, false, 1f, [0, 0, 0, 0, 0], new byte[256]);
        }
    }

    [Theory]
    [InlineData(1, "api/user/login", "application/x-www-form-urlencoded", "type=anony&access_token=0f8fad5b-d9cb-469f-a165-70867728950e")]
    [InlineData(2, "api/user/me", "", "{\"user_name\":\"Lumen_Fan\"}")]
    public async Task MutatedSmallBodiesAreAnsweredWithoutFailing(int seed, string path, string contentType, string body)
    {
        var random = new Random(seed);
        await using var service = await StartAsync();
        using var client = await service.SignInAsync();
        for (var round = 0; round < ROUNDS; round++)
        {
            var content = new ByteArrayContent(OutsideBytesFuzzTests.Mutate(random, Encoding.UTF8.GetBytes(body)));
            // An empty contentType sends the body with no Content-Type header at all.
            if (contentType.Length > 0) content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
            await AssertAnsweredAsync(client, new HttpRequestMessage(path.EndsWith("me") ? HttpMethod.Put : HttpMethod.Post, path) { Content = content });
        }
    }

    /// <summary>
    /// With ROUNDS sign-ins in quick succession, a low login limit would answer most mutated forms
    /// with 429 before their content mattered.
    /// </summary>
    private static Task<TestService> StartAsync() => TestService.StartAsync(settings: new() { ["Tunova:LoginPermitsPerMinute"] = "100000" });

    private static async Task AssertAnsweredAsync(ApiClient client, HttpRequestMessage request)
    {
        var answer = await client.SendAsync(request);
        Assert.True((int)answer.Status < 500, answer.Text);
        // Only 200 and 429 may come without a message; another status below 500 must explain
        // itself.
        if (answer.Status != HttpStatusCode.OK && answer.Status != HttpStatusCode.TooManyRequests) Assert.False(string.IsNullOrEmpty(answer.Message));
    }
}
