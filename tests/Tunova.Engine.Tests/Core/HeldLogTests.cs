/*
 * Checks that HeldLog stores entries until HandTo names a logger, then passes them on in order and
 * sends later ones directly.
 */
using Microsoft.Extensions.Logging;

namespace Tunova.Engine.Tests.Core;

public sealed class HeldLogTests
{
    [Fact]
    public void EntriesKeptBeforeTheLoggerIsMadeReachItInOrderWithTheirFieldsAndLaterOnesGoStraightThere()
    {
        var held = new HeldLog();
        var logger = new LogCapture();

        held.LogInformation("raylib: {Line}", "Initializing raylib");
        held.LogWarning("font: cannot use {Path}", "/fonts/a.ttc");
        Assert.Empty(logger.Lines);
        held.HandTo(logger);
        held.LogInformation("graphics: window {Width} open", 540);

        Assert.Equal(["raylib: Initializing raylib", "font: cannot use /fonts/a.ttc", "graphics: window 540 open"], logger.Lines);
        // The second entry's path is still a separate field, so holding an entry keeps its values
        // and not just the finished text.
        Assert.Equal("/fonts/a.ttc", logger.Fields.ElementAt(1)["Path"]);
    }
}
