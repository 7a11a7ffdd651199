using Tunova.EndToEnd.Tests.Timing;

namespace Tunova.EndToEnd.Tests.Window;

/// <summary>The window's close button ends the game as quitting from the game does: it saves, stops its service and exits.</summary>
public sealed class WindowCloseTests
{
    [WindowFact]
    public void TheCloseButtonEndsTheGameAndStopsItsService()
    {
        using var display = VirtualDisplay.Start();
        using var game = new GameProcess(display.Name, null, "--window", "540x960");
        Assert.True(game.WaitForLine("First screen scene/loading loaded", TimeSpan.FromMinutes(3)), "the game did not open its first screen:\n" + string.Join('\n', game.Lines));
        Assert.True(WindowManagerClose.Send(display.Name, "Tunova"), "the game's window was not found");

        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end after its window's close button");
        Assert.Equal(0, game.ExitCode);
        var lines = string.Join('\n', game.Lines);
        Assert.Contains("Tunova closing", lines);
        Assert.Contains("Embedded service stopped", lines);
    }
}
