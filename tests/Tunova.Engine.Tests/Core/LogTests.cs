/*
 * Checks that Log passes named values on as fields, and that a LogCapture receives only what its
 * own execution flow logs, including tasks started from it.
 */
namespace Tunova.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void NamedValuesReachTheLoggerAsFields()
    {
        var capture = new LogCapture();

        Log.Warning("font: cannot use \"{Path}\" face {Index}: {Error}", "/fonts/a.ttc", 2, "bad table");

        Assert.Equal("font: cannot use \"/fonts/a.ttc\" face 2: bad table", Assert.Single(capture.Lines));
        var fields = Assert.Single(capture.Fields);
        Assert.Equal(("/fonts/a.ttc", 2, "bad table"), (fields["Path"], fields["Index"], fields["Error"]));
        // Microsoft.Extensions.Logging keeps the unfilled template under this key, beside the
        // named values.
        Assert.Equal("font: cannot use \"{Path}\" face {Index}: {Error}", fields["{OriginalFormat}"]);
    }

    [Fact]
    public async Task ACaptureSeesItsOwnFlowAndTheTasksItStartsButNoOtherTest()
    {
        var capture = new LogCapture();
        var other = new TaskCompletionSource();
        // A flow started before the capture, like a test running beside this one, keeps its own logger.
        var beside = ExecutionContext.SuppressFlow();
        var elsewhere = Task.Run(async () =>
        {
            var own = new LogCapture();
            await other.Task;
            Log.Info("beside");
            return own;
        });
        // Flow has to be restored on the same thread and before the next Task.Run, or that task
        // would not carry this test's capture.
        beside.Undo();

        await Task.Run(() => Log.Info("in a task of the test"));
        // The waiting flow may resume on this very thread, yet it runs under its own context, so
        // its line goes to its own capture.
        other.SetResult();
        var own = await elsewhere;

        Assert.Equal(["in a task of the test"], capture.Lines);
        Assert.Equal(["beside"], own.Lines);
    }
}
