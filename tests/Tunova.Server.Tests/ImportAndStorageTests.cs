/*
 * Runs the import command on a generated sound file and chart files, then either starts a service
 * on the same data folder to read the track back or checks that a failed import left nothing. A
 * further test looks at the journal mode of a service's database file. The files made for an
 * import live in a temporary folder that each test creates and deletes, as xUnit builds a new
 * instance of the class for each test case.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Tunova.Server.Import;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests;

/// <summary>Importing real tracks, and the database file the service keeps.</summary>
public sealed class ImportAndStorageTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tunova-import-tests", Guid.NewGuid().ToString("N"));

    public ImportAndStorageTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [MemberData(nameof(TestDatabases.All), MemberType = typeof(TestDatabases))]
    public async Task AnImportedTrackIsServedWithItsChartsAndFiles(string database)
    {
        var options = Arguments(TestCatalogue.PatternJson(TestCatalogue.HARD));
        var dataDir = options["--data-dir"];
        string[] settings = ["--data-dir", dataDir];
        // PostgreSQL needs a new database per run, whereas SQLite's file simply goes into the data
        // folder; null stands for SQLite from here on.
        var postgres = database == TestDatabases.POSTGRES ? await TestDatabases.CreatePostgresAsync() : null;
        if (postgres != null) settings = [.. settings, "--Tunova:DatabaseProvider", "postgres", "--Tunova:ConnectionString", postgres];

        var product = await ImportCommand.ImportAsync(options, ServerApp.ReadCommandOptions(settings), TextWriter.Null, CancellationToken.None);

        // The service must be given the same folder and database as the import, or it would start
        // with an empty catalogue.
        var serviceSettings = new Dictionary<string, string?> { ["data-dir"] = dataDir };
        if (postgres != null)
        {
            serviceSettings["Tunova:DatabaseProvider"] = "postgres";
            serviceSettings["Tunova:ConnectionString"] = postgres;
        }
        // The seeding callback throws, so the test also fails if the service tries to seed a
        // catalogue that already has the imported track.
        await using var service = await TestService.StartAsync(_ => throw new InvalidOperationException("A catalogue with tracks is not seeded."), serviceSettings);
        using var client = await service.SignInAsync();
        var detail = (await client.GetAsync($"api/product/{product.Id}")).Json;
        Assert.Equal("Night Ferry", detail.GetProperty("name").GetString());
        Assert.Equal("Mira Lane", detail.GetProperty("artist_name").GetString());
        Assert.Equal(TestCatalogue.LENGTH, detail.GetProperty("length").GetSingle(), 2);
        // The easy and normal charts come from the same pattern and so both count 6 notes; the
        // hard one has its own pattern with 8.
        Assert.Equal([6, 6, 8], detail.GetProperty("note_count").EnumerateArray().Select(n => n.GetInt32()));
        var audio = await client.GetRawAsync(detail.GetProperty("mp3_url").GetString()!);
        Assert.Equal(HttpStatusCode.OK, audio.StatusCode);
        Assert.Equal(new FileInfo(options["--audio"]).Length, audio.Content.Headers.ContentLength);
        var cover = await client.GetRawAsync(detail.GetProperty("cover_image_url").GetString()!);
        Assert.Equal("image/png", cover.Content.Headers.ContentType?.MediaType);
        // The service is stopped before its PostgreSQL database is dropped, so that it no longer
        // uses the database by then.
        await service.DisposeAsync();
        if (postgres != null) await TestDatabases.DropPostgresAsync(postgres);
    }

    /// <summary>
    /// The three charts fail in different ways: text that is not JSON, a note with nothing but a
    /// room, and a valid but empty list.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""[{"room": 1}]""")]
    [InlineData("[]")]
    public async Task AnImportWithABrokenChartStoresNothing(string brokenChart)
    {
        // Only the hard chart is broken. The sound file and the other two charts are good, so the
        // test would notice if they were stored before the bad one was found.
        var options = Arguments(brokenChart);

        var settings = ServerApp.ReadCommandOptions(["--data-dir", options["--data-dir"]]);
        await Assert.ThrowsAsync<ImportException>(() => ImportCommand.ImportAsync(options, settings, TextWriter.Null, CancellationToken.None));

        // Not even an empty database or files folder may appear, so the charts must be checked
        // before any storage is created.
        Assert.False(File.Exists(Path.Combine(options["--data-dir"], "tunova.db")));
        Assert.False(Directory.Exists(Path.Combine(options["--data-dir"], "files")));
    }

    [Fact]
    public async Task TheDatabaseIsOneFileInWriteAheadLogMode()
    {
        await using var service = await TestService.StartAsync();
        // Write-ahead logging is recorded in the database file itself, so a separate connection
        // can see the mode the service chose.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(service.DataDir, "tunova.db")}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", await command.ExecuteScalarAsync());
    }

    /// <summary>
    /// Writes the input files and returns the import's options. The easy pattern serves for two
    /// charts, and the caller supplies the text of the hard one, valid or broken.
    /// </summary>
    private Dictionary<string, string> Arguments(string hardChart)
    {
        var audio = Path.Combine(folder, "ferry.wav");
        File.WriteAllBytes(audio, TestCatalogue.Wave(TestCatalogue.LENGTH));
        string Chart(string name, string text)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllText(path, text);
            return path;
        }
        var easy = TestCatalogue.PatternJson(TestCatalogue.EASY);
        return new Dictionary<string, string>
        {
            ["--data-dir"] = Path.Combine(folder, "data"),
            ["--audio"] = audio,
            ["--title"] = "Night Ferry",
            ["--artist"] = "Mira Lane",
            ["--bpm"] = "120",
            ["--chart-easy"] = Chart("easy.json", easy),
            ["--chart-normal"] = Chart("normal.json", easy),
            ["--chart-hard"] = Chart("hard.json", hardChart),
        };
    }
}
