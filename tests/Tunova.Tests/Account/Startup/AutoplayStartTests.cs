/*
 * Launches the game at the autoplay screen against a live service and steps frames until the play
 * probe is current. The test then reads the arguments handed to that probe, the lines home left in
 * the journal, and the user and policy setting held in statics.
 */
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Tests.Account.Startup;

/// <summary>The autoplay start-up: from launch straight into a play, with home kept behind it.</summary>
public sealed class AutoplayStartTests
{
    private readonly GameServices services = new GameServices().Use();

    [Fact]
    public async Task AFreshDeviceGoesStraightToThePlayWithHomeBehindIt()
    {
        await using var service = await StartupService.StartAsync();
        // The harness does not register the autoplay screen itself, so this callback adds it
        // before the app is created with that start path.
        using var game = new StartupHarness(service.Address, start: SceneAutoplay.PATH, register: host =>
            StartupScreens.RegisterAutoplay(host.Loop.Resources, trackId: 2, difficulty: 2));

        game.StepUntilScreen(StartupHarness.PLAY);

        var play = Assert.IsType<ProbeScene>(SceneManager.GetCurrentScene());
        Assert.True(play.Args!.TryGet<long>("track_id", out var track) && track == 2);
        Assert.True(play.Args.TryGet<int>("difficulty", out var difficulty) && difficulty == 2);
        // A flag that is missing fails just like one that is true.
        foreach (var flag in new[] { "from_artist", "show_ad", "reward_ad" })
        {
            Assert.True(play.Args.TryGet<bool>(flag, out var value) && !value, flag);
        }
        Assert.Equal(["home2 initiated", "home2 closed"], game.Journal.Where(line => line.StartsWith("home2", StringComparison.Ordinal)));
        Assert.StartsWith("Auto_", WebApi.UserInfo.Value!.Nickname, StringComparison.Ordinal);
        Assert.True(UserConfigs.PolicyAccepted.Value);
    }
}
