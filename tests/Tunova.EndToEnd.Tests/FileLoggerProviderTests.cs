/*
 * Writes entries through the desktop's file logger and reads the files back to check their format,
 * rollover and reuse. Each test works in its own temporary folder, which Dispose deletes
 * afterwards. The provider is disposed before the files are read, so that the entries are complete
 * on disk and the file is closed.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tunova.Desktop;

namespace Tunova.EndToEnd.Tests;

/// <summary>The desktop's log file: JSON lines with the template's values as fields, rolling over within its bounds.</summary>
public sealed class FileLoggerProviderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tunova-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AnEntryKeepsItsTemplateValuesAsFields()
    {
        using (var provider = new FileLoggerProvider(Path.Combine(folder, "tunova.log")))
        {
            var logger = provider.CreateLogger("Tunova.Engine");
            // The quotes and the non-ASCII letter have to survive JSON escaping, in the message as
            // well as in the separate field.
            logger.LogWarning("font: cannot use \"{Path}\" face {Index}: {Error}", "/fonts/ä.ttc", 2, "bad table");
            logger.LogError(new InvalidOperationException("boom"), "routine of {Owner} failed", "View \"owner\"");
        }

        var lines = File.ReadAllLines(Path.Combine(folder, "tunova.log"));
        // One line per entry, including the one that carries an exception; the parsing below
        // relies on it.
        Assert.Equal(2, lines.Length);
        using var warning = JsonDocument.Parse(lines[0]);
        var root = warning.RootElement;
        Assert.Equal(("Warning", "Tunova.Engine"), (root.GetProperty("level").GetString(), root.GetProperty("category").GetString()));
        Assert.Equal("font: cannot use \"/fonts/ä.ttc\" face 2: bad table", root.GetProperty("message").GetString());
        var fields = root.GetProperty("fields");
        Assert.Equal("/fonts/ä.ttc", fields.GetProperty("Path").GetString());
        // GetInt32 throws on a JSON string, so this also requires that numbers are stored as
        // numbers.
        Assert.Equal(2, fields.GetProperty("Index").GetInt32());
        // The unfilled template is kept beside the values, so entries of one kind can be found
        // whatever their values.
        Assert.Equal("font: cannot use \"{Path}\" face {Index}: {Error}", fields.GetProperty("template").GetString());
        Assert.True(DateTimeOffset.TryParse(root.GetProperty("time").GetString(), out _));
        using var error = JsonDocument.Parse(lines[1]);
        Assert.Contains("InvalidOperationException: boom", error.RootElement.GetProperty("exception").GetString());
    }

    [Fact]
    public void TheFileRollsOverAndKeepsOnlyTheNewestFiles()
    {
        var path = Path.Combine(folder, "tunova.log");
        // Three files of 1000 bytes leave 30 bytes for each of the 100 entries, less than one
        // takes with its time, level, category and fields. The oldest entries must therefore be
        // dropped.
        using (var provider = new FileLoggerProvider(path, maxBytes: 1000, maxFiles: 3))
        {
            var logger = provider.CreateLogger("test");
            for (var i = 0; i < 100; i++)
            {
                logger.LogInformation("entry {Number}", i);
            }
        }

        Assert.Equal(["tunova.1.log", "tunova.2.log", "tunova.log"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(folder), file => Assert.InRange(new FileInfo(file).Length, 1, 1000));
        // Oldest file first: a higher number means an older file, and the one without a number is
        // still being written.
        var numbers = new[] { "tunova.2.log", "tunova.1.log", "tunova.log" }
            .SelectMany(name => File.ReadAllLines(Path.Combine(folder, name)))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("fields").GetProperty("Number").GetInt32())
            .ToList();
        // The newest entries, in order and none lost between the kept files.
        Assert.Equal(99, numbers[^1]);
        // If the first kept entry were 85, the list would have to be 85 to 99 without a gap or a
        // repeat.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void ARestartAppendsToTheFileItFound()
    {
        var path = Path.Combine(folder, "tunova.log");
        for (var run = 0; run < 2; run++)
        {
            // Disposed at the end of each pass, so the second provider opens a file that the first
            // has closed, as after a restart.
            using var provider = new FileLoggerProvider(path);
            provider.CreateLogger("test").LogInformation("run {Run}", run);
        }

        // One line from each run; had the second run started the file afresh, only one would be
        // left.
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }
}
