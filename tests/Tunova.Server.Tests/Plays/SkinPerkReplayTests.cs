using System.Net;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.Server.Plays;
using Tunova.Server.Tests.Shop;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Plays;

/// <summary>
/// The play end does not say which note skin was played: the service replays with the perks of the skins the player
/// owns at the play's end, so a play judged with a perk it may use is taken as its client scored it, and kept to be
/// watched with that perk.
/// </summary>
public sealed class SkinPerkReplayTests
{
    private const long TUTORIAL = 1;
    private const long HIGH_CONTRAST = 32;

    // Thirty taps across the lanes, 0.15 s apart: enough misses to empty the life gauge on normal.
    private static readonly (int Lane, float Time, float Duration)[] dense =
        [.. Enumerable.Range(0, 30).Select(i => (i % 4, 1f + i * 0.15f, 0f))];

    // Two misses the neon shield grades good; twenty-four misses empty the gauge, with or without the shield, unless each loss is cut to 80 %.
    private static readonly int[] twoMisses = [3, 7];
    private static readonly int[] failingMisses = [.. Enumerable.Range(0, 24)];

    public static TheoryData<string, string, long?, int, string, int[], string> Plays()
    {
        var data = new TheoryData<string, string, long?, int, string, int[], string>();
        foreach (var database in TestDatabases.All)
        {
            data.Add(database, "a neon owner's shielded misses", ShopPlayer.NEON, 0, "neon", twoMisses, "kept");
            data.Add(database, "neon's perk without owning neon", null, 0, "neon", twoMisses, "flagged");
            data.Add(database, "neon bought, the high contrast cut played", ShopPlayer.NEON, 0, "highcontrast", failingMisses, "refused");
            data.Add(database, "a high contrast owner's cut life", HIGH_CONTRAST, 0, "highcontrast", failingMisses, "kept");
            data.Add(database, "a sketch skin within its 30 days", ShopPlayer.SKETCH_30_DAYS, 29, "sketch", failingMisses, "kept");
            data.Add(database, "a sketch skin past its 30 days", ShopPlayer.SKETCH_30_DAYS, 31, "sketch", failingMisses, "refused");
            data.Add(database, "a plain play of a neon owner", ShopPlayer.NEON, 0, NoteSkinPerks.NONE, twoMisses, "kept");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public async Task APlayIsJudgedWithThePerksOfTheSkinsItsPlayerOwns(string database, string why, long? bought, int daysLater, string skin, int[] misses, string outcome)
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var service = await TestService.StartAsync(DenseTutorial, configure: b => b.Services.AddSingleton<TimeProvider>(clock), database: database);
        using var player = await service.SignInAsync();
        if (bought is { } item) await player.BoughtAsync(item);
        clock.Advance(TimeSpan.FromDays(daysLater));
        var play = SimulatedPlay.Run(skin, dense, TestCatalogue.LENGTH, 1, misses);
        var claim = Util.DoubleScoreToIntScore(play.TotalScore);
        Assert.True(play.IsCompleted, why);

        var answer = await player.PlayAsync(TUTORIAL, 1, play);

        if (outcome == "refused")
        {
            // Without the cut the gauge empties, and a play that has ended takes no more touches.
            Assert.True(answer.Status == HttpStatusCode.BadRequest, why);
            return;
        }
        Assert.True(answer.Status == HttpStatusCode.OK, $"{why}: {answer.Text}");
        var ranking = (await player.GetAsync($"api/product/{TUTORIAL}/rank?difficulty=1")).Json;
        if (outcome == "flagged")
        {
            var plain = Util.DoubleScoreToIntScore(SimulatedPlay.Run(dense, TestCatalogue.LENGTH, 1, misses).TotalScore);
            Assert.True(plain + PlaysApi.SCORE_TOLERANCE < claim, why);
            Assert.Equal((plain, true), (answer.Json.GetProperty("score").GetInt32(), answer.Json.GetProperty("is_flagged").GetBoolean()));
            // A flagged play waits for review off the ranking.
            Assert.Equal(-1, ranking.GetProperty("rank_no").GetInt32());
            return;
        }
        var row = ranking.GetProperty("rankers")[0];
        var log = await player.GetAsync($"api/play/{row.GetProperty("play_id")}/log");
        Assert.Equal((claim, false), (answer.Json.GetProperty("score").GetInt32(), answer.Json.GetProperty("is_flagged").GetBoolean()));
        Assert.Equal(claim, row.GetProperty("score").GetInt32());
        Assert.True(log.Status == HttpStatusCode.OK, why);
        int[] counts = [.. new[] { "hit_perfect", "hit_great", "hit_good", "hit_bad", "miss" }.Select(k => log.Json.GetProperty(k).GetInt32())];
        Assert.Equal(play.HitCounts, counts);
        // The kept log names the perk it was ranked with, and judged again with it ends on the ranked score.
        var noteSkin = log.Json.GetProperty("note_skin").GetString()!;
        Assert.True(NoteSkinPerks.JudgeAlike(skin, noteSkin), $"{why}: kept with {noteSkin}");
        Assert.True(InputLog.TryRead(log.Json.GetProperty("play_log_binary").GetBytesFromBase64(), out var records));
        var chart = dense.Select(n => new NoteInfo(n.Lane, n.Time, n.Duration, 0, 0)).ToList();
        Assert.Equal(claim, PlayReplay.Run(chart, TestCatalogue.LENGTH + 2, 1, records, TestCatalogue.LENGTH + 2, noteSkin)!.Score);
    }

    // The test catalogue with the tutorial's charts replaced by the dense one.
    private static Func<string, Server.Demo.DemoCatalogue> DenseTutorial => filesDir =>
    {
        var catalogue = TestCatalogue.Create()(filesDir);
        File.WriteAllBytes(Path.Combine(filesDir, "dense.json"), Encoding.UTF8.GetBytes(TestCatalogue.PatternJson(dense)));
        var tutorial = catalogue.Tracks[0] with { Patterns = ["dense.json", "dense.json", "dense.json"], NoteCounts = [30, 30, 30] };
        return catalogue with { Tracks = [tutorial, .. catalogue.Tracks.Skip(1)] };
    };
}
