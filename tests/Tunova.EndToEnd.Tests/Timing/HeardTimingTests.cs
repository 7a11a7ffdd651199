using System.Globalization;
using Microsoft.Data.Sqlite;
using Tunova.Engine.Audio;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Xunit.Abstractions;

namespace Tunova.EndToEnd.Tests.Timing;

/// <summary>A theory that records the sink while the window plays; skipped without Xvfb, XTest, a PulseAudio server or parec.</summary>
public sealed class ListeningTheoryAttribute : TheoryAttribute
{
    public ListeningTheoryAttribute()
    {
        if ((XTest.MissingReason ?? MonitorRecording.MissingReason) is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>
/// Plays a chart in the real window with the offsets at zero while the monitor of a sink of its own is recorded, presses each note
/// where it is heard, and compares the times the game judged (from the input log the service kept) with the track's
/// position heard at each press. The heard position comes from the recording itself: the track's own audio around
/// the note is found in it by cross-correlation, on the monotonic clock the presses are dated on.
/// The method's own error: a press's instant is known to half its XTest round trip (kept under 1 ms), the recording's
/// dating to the server's shortest delivery (under 1 ms), the correlation to a sample. The monitor hands on what the
/// sink renders, up to 2 ms before the sink counts it as played (and a sound card's converter plays it): the sink's
/// reported latency is added to what the recording dates. Presses just after a gap in the
/// sink's own playback (the heard track jumping against the press schedule) are left out and counted.
/// </summary>
[Trait("Category", "RealTime")]
public sealed class HeardTimingTests(ListeningService service, ITestOutputHelper output) : IClassFixture<ListeningService>
{
    private const double MAX_SEND_UNCERTAINTY = 0.001;
    private const double STALL_SECONDS = 0.5;
    private const double MAX_PLAYBACK_JUMP = 0.002;

    [ListeningTheory]
    [InlineData(60, false, false)]
    [InlineData(30, false, false)]
    [InlineData(60, true, false)]
    // The track served as an MP3 with an Info frame, as lame writes it: what is heard must still be the chart's time.
    [InlineData(60, false, true)]
    public void APressOnTheHeardNoteIsJudgedOnIt(int fps, bool stall, bool mp3)
    {
        var track = service.Track;
        using var served = mp3 ? service.ServeAsMp3() : null;
        using var recording = MonitorRecording.Start();
        using var display = VirtualDisplay.Start();
        var before = service.LastPlayLog();
        using var game = new GameProcess(display.Name, recording.Sink, "--server", service.BaseAddress, "--play", track.Id.ToString(CultureInfo.InvariantCulture),
            "--difficulty", "0", "--window", "540x960", "--fps", fps.ToString(CultureInfo.InvariantCulture));
        using var keys = new XTest(display.Name);

        var heardStart = FindTrackStart(recording, track, game, beforeStall: null);
        var sent = new List<Press>();
        var stallAt = stall ? track.Notes[track.Notes.Count / 2].Time - 0.2 : double.PositiveInfinity;
        var firstAfterStall = -1;
        var pressed = new HashSet<int>();
        foreach (var (time, lane, down, note) in track.Plan())
        {
            if (time > stallAt && sent.Count > 0)
            {
                game.Signal(GameProcess.SIGSTOP);
                Thread.Sleep(TimeSpan.FromSeconds(STALL_SECONDS));
                game.Signal(GameProcess.SIGCONT);
                stallAt = double.PositiveInfinity;
                heardStart = FindTrackStart(recording, track, game, beforeStall: heardStart);
                firstAfterStall = sent.Count;
            }
            var at = heardStart + time;
            // Notes heard before the track was found are let go by, and so are their releases.
            if (down ? at < XTest.Now() + 0.05 : !pressed.Remove(note))
            {
                continue;
            }
            if (down)
            {
                pressed.Add(note);
            }
            XTest.WaitUntil(at);
            var (instant, uncertainty) = keys.SendLane(lane, down);
            if (down)
            {
                sent.Add(new Press(lane, instant, uncertainty, heardStart));
            }
        }

        var log = service.WaitForPlayLog(after: before, game);
        game.Stop();
        var samples = recording.Samples();
        var judged = log.Where(r => r.IsDown).GroupBy(r => r.Lane).ToDictionary(g => g.Key, g => new Queue<IngameInputInfo>(g));
        var errors = new List<(int Index, double Error)>();
        var gaps = 0;
        var lastLag = double.NaN;
        for (var k = 0; k < sent.Count; k++)
        {
            var press = sent[k];
            Assert.True(judged.TryGetValue(press.Lane, out var lane) && lane.Count > 0, $"press {k} in lane {press.Lane} is missing from the kept log of {log.Count} records");
            var judgedTime = lane.Dequeue().Time;
            if (press.Uncertainty > MAX_SEND_UNCERTAINTY || HeardPosition(samples, recording, track, press) is not { } heard)
            {
                continue;
            }
            // A gap in the sink's playback (an under-run on a loaded machine) moves what is heard against the clock;
            // the game follows it within half a second, so a press just after one measures the machine, not the game.
            var lag = press.At - press.HeardStart - heard;
            var gap = !double.IsNaN(lastLag) && Math.Abs(lag - lastLag) > MAX_PLAYBACK_JUMP;
            lastLag = lag;
            if (gap && k != firstAfterStall)
            {
                gaps++;
                continue;
            }
            errors.Add((k, judgedTime - heard));
        }
        Assert.True(errors.Count > 0, "no press could be measured");
        var values = errors.Select(e => e.Error).ToList();
        var mean = values.Average();
        var sd = Math.Sqrt(values.Average(e => (e - mean) * (e - mean)));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{fps} fps{(stall ? ", stalled" : "")}{(mp3 ? ", MP3" : "")}: {errors.Count} of {sent.Count} presses ({gaps} left out after a gap in the sink's playback), judged − heard mean {mean * 1000:+0.0;-0.0} ms, sd {sd * 1000:0.0} ms, worst {values.Max(Math.Abs) * 1000:0.0} ms, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        foreach (var (index, error) in errors)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  press {index}: {error * 1000:+0.0;-0.0} ms"));
        }
        Assert.True(errors.Count >= Math.Max(10, sent.Count * 2 / 3), $"only {errors.Count} of {sent.Count} presses could be measured");
        if (stall)
        {
            var first = errors.FirstOrDefault(e => e.Index >= firstAfterStall);
            Assert.True(firstAfterStall >= 0 && first.Index >= firstAfterStall, "no press was measured after the stall");
            Assert.InRange(first.Error, -0.005, 0.005);
        }
        else
        {
            Assert.InRange(mean, -0.003, 0.003);
            Assert.InRange(sd, 0, 0.003);
        }
    }

    // The monotonic instant at which the track's position 0 is heard, found from the recording while the game plays:
    // at first the opening of the track anywhere in the last seconds; after a stall, the stretch heard since it, which
    // the stall moved later by about its length.
    private static double FindTrackStart(MonitorRecording recording, ListenedTrack track, GameProcess game, double? beforeStall)
    {
        var rate = MonitorRecording.RATE;
        var until = XTest.Now() + (beforeStall == null ? 60 : 10);
        Thread.Sleep(beforeStall == null ? 0 : 1200);
        while (XTest.Now() < until)
        {
            var samples = recording.Samples();
            var window = (beforeStall == null ? 4 : 2) * rate;
            var pieceAt = beforeStall is { } start
                ? (int)((recording.TimeOf(samples.Length - 0.6 * rate) - start - STALL_SECONDS) * rate)
                : track.PieceBeforeFirstNote;
            if (samples.Length >= window && pieceAt >= 0 && pieceAt + rate * 2 / 5 <= track.Samples.Length)
            {
                var (index, score) = Correlation.Find(samples, samples.Length - window, window, track.Samples.AsSpan(pieceAt, rate * 2 / 5));
                if (score > 0.8)
                {
                    return recording.TimeOf(index) - pieceAt / (double)rate;
                }
            }
            Thread.Sleep(250);
        }
        Assert.Fail("the track was never heard on the sink:\n" + string.Join('\n', game.Lines.TakeLast(30)));
        return 0;
    }

    // The track position heard at the press: the track's audio around the expected position found in the recording
    // around the press's instant. Null where the match is poor (a silent stretch).
    private static double? HeardPosition(float[] samples, MonitorRecording recording, ListenedTrack track, Press press)
    {
        var rate = MonitorRecording.RATE;
        var expected = press.At - press.HeardStart;
        // The piece ends before the press: the sound a hit makes is not the track's.
        var pieceAt = (int)((expected - 0.35) * rate);
        if (pieceAt < 0 || pieceAt + (int)(0.3 * rate) > track.Samples.Length) return null;
        var windowAt = (int)recording.IndexAt(press.At - 0.5);
        var (index, score) = Correlation.Find(samples, windowAt, (int)(0.6 * rate), track.Samples.AsSpan(pieceAt, (int)(0.3 * rate)));
        return score < 0.8 ? null : pieceAt / (double)rate + (press.At - recording.TimeOf(index) - recording.SinkLatencyAround(press.At));
    }

    private sealed record Press(int Lane, double At, double Uncertainty, double HeardStart);
}

/// <summary>The chart played: its notes, and its audio as mono samples at the recording's rate.</summary>
public sealed record ListenedTrack(long Id, IReadOnlyList<NoteInfo> Notes, float[] Samples)
{
    /// <summary>Where the piece found to date the track's start begins: half a second before the first note, in samples.</summary>
    public int PieceBeforeFirstNote => (int)(Math.Max(0, Notes[0].Time - 0.5) * MonitorRecording.RATE);

    /// <summary>Every lane key change that plays the chart, in time order: a tap is held 30 ms, a long note to its end.</summary>
    public IEnumerable<(double Time, int Lane, bool Down, int Note)> Plan() => Notes
        .SelectMany((n, i) => new[] { ((double)n.Time, n.Lane, true, i), (n.IsLongNote ? n.EndTime : n.Time + 0.03, n.Lane, false, i) })
        .OrderBy(e => e.Item1);
}

/// <summary>The service the listening plays go to, in this process, so its database can be read: the tutorial track, cut to 30 s, which opens to a new player.</summary>
public sealed class ListeningService : IAsyncLifetime
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tunova-listening-").FullName;
    private Tunova.Server.EmbeddedServer? server;

    public string BaseAddress => server!.BaseAddress.AbsoluteUri;

    public ListenedTrack Track { get; private set; } = null!;

    private string audioFile = "";

    private string Database => $"Data Source={Path.Combine(dataDir, "tunova.db")};Pooling=false";

    public async Task InitializeAsync()
    {
        if ((XTest.MissingReason ?? MonitorRecording.MissingReason) != null)
        {
            return;
        }
        server = await Tunova.Server.EmbeddedServer.StartAsync(dataDir, folder =>
            new Tunova.Server.Demo.DemoCatalogueGenerator(new Tunova.Server.Demo.DemoCatalogueOptions(TrackLimit: 1, MaxSeconds: 30),
                Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance).LoadOrGenerate(folder));
        using var db = new SqliteConnection(Database);
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT p.Id, p.Key, p.LengthSeconds, c.Pattern FROM Products p JOIN Charts c ON c.ProductId = p.Id WHERE p.IsTutorial = 1 AND c.Difficulty = 0 ORDER BY p.Id LIMIT 1";
        using var row = query.ExecuteReader();
        Assert.True(row.Read(), "the catalogue has no track");
        var (id, key, length, pattern) = (row.GetInt64(0), row.GetString(1), row.GetFloat(2), row.GetString(3));
        NotePattern? split = null;
        Assert.True(NoteInfo.TryParseArray(pattern, out var infos) && NotePattern.TrySplit(infos, length, out split));
        var file = audioFile = Directory.GetFiles(dataDir, "audio.wav", SearchOption.AllDirectories).Single(f => f.Contains(key, StringComparison.Ordinal));
        var pcm = AudioDecoder.Decode(await File.ReadAllBytesAsync(file)).Value!;
        Track = new ListenedTrack(id, split!.Notes.Select(n => n.Info).ToList(), AtRecordingRate(pcm));
    }

    // Mono at the sink's rate, which the recording keeps, by linear interpolation: it moves nothing in time.
    private static float[] AtRecordingRate(PcmAudio pcm)
    {
        var step = pcm.SampleRate / (double)MonitorRecording.RATE;
        var mono = new float[(int)((pcm.FrameCount - 1) / step)];
        for (var i = 0; i < mono.Length; i++)
        {
            var t = i * step;
            var j = (int)t;
            var f = (float)(t - j);
            for (var c = 0; c < pcm.Channels; c++)
            {
                mono[i] += (pcm.Samples[j * pcm.Channels + c] * (1 - f) + pcm.Samples[(j + 1) * pcm.Channels + c] * f) / pcm.Channels;
            }
        }
        return mono;
    }

    /// <summary>
    /// Serves the track's audio as lame encodes it (CBR 320 k, with its Info frame) under the same address until
    /// disposed; the game sniffs the bytes, not the address. Needs lame (Debian package lame; .ci/run installs it).
    /// </summary>
    public IDisposable ServeAsMp3()
    {
        var original = File.ReadAllBytes(audioFile);
        var mp3 = Path.ChangeExtension(audioFile, ".test.mp3");
        var start = new System.Diagnostics.ProcessStartInfo("lame") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "--quiet", "--cbr", "-b", "320", audioFile, mp3 })
        {
            start.ArgumentList.Add(arg);
        }
        using (var lame = System.Diagnostics.Process.Start(start)!)
        {
            var error = lame.StandardError.ReadToEnd();
            lame.WaitForExit();
            Assert.True(lame.ExitCode == 0, $"lame failed: {error}");
        }
        Assert.NotNull(Tunova.Audio.Mp3InfoFrame.Find(File.ReadAllBytes(mp3)));
        File.Move(mp3, audioFile, overwrite: true);
        return new Restore(audioFile, original);
    }

    private sealed class Restore(string file, byte[] original) : IDisposable
    {
        public void Dispose() => File.WriteAllBytes(file, original);
    }

    /// <summary>The id of the newest kept play log, 0 for none.</summary>
    public long LastPlayLog()
    {
        using var db = new SqliteConnection(Database);
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT COALESCE(MAX(PlayId), 0) FROM PlayLogs";
        return (long)query.ExecuteScalar()!;
    }

    /// <summary>Waits for the play after <paramref name="after"/> to be kept and reads its input log.</summary>
    internal IReadOnlyList<IngameInputInfo> WaitForPlayLog(long after, GameProcess game)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until)
        {
            using var db = new SqliteConnection(Database);
            db.Open();
            using var query = db.CreateCommand();
            query.CommandText = "SELECT Log FROM PlayLogs WHERE PlayId > $after ORDER BY PlayId LIMIT 1";
            query.Parameters.AddWithValue("$after", after);
            if (query.ExecuteScalar() is byte[] bytes)
            {
                Assert.True(InputLog.TryRead(bytes, out var records), "the kept input log cannot be read");
                return records;
            }
            Thread.Sleep(250);
        }
        Assert.Fail("the play's input log was never kept:\n" + string.Join('\n', game.Lines.TakeLast(30)));
        return [];
    }

    public async Task DisposeAsync()
    {
        if (server != null)
        {
            await server.DisposeAsync();
        }
        SqliteConnection.ClearAllPools();
        Directory.Delete(dataDir, true);
    }
}
