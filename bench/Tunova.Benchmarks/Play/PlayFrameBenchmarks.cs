/*
 * Plays a generated chord chart through the real play screen, one frame per benchmark call. Setup
 * starts a service with a one-track catalogue, signs a client in against it, loads the play and
 * runs it past the count-in; the catalogue and the lane keys both come from the same chart. Each
 * frame sets the lane keys for the coming moment, steps the host and files the step's time, so
 * calls depend on the ones before and the play is never rewound. Cleanup turns the filed times
 * into percentiles, then takes the service and its folder down.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Analytics;
using Tunova.Engine.Audio;
using Tunova.Engine.Fonts;
using Tunova.Engine.Headless;
using Tunova.Engine.Input;
using Tunova.Engine.Preferences;
using Tunova.Engine.Views;
using Tunova.Login;
using Tunova.Scenes;
using Tunova.Server;
using Tunova.Server.Demo;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Benchmarks.Play;

/// <summary>
/// One frame of a play on the headless host at 720 × 1280: the play screen's step (clock, audio, lane keys, judgement,
/// highway, score, life, progress), the engine's updates, tweens and layout, and the draw list, on a chord chart with
/// about sixty notes on screen and the lane keys played along. The play is loaded once from the real service on
/// loopback and runs on across invocations; besides BenchmarkDotNet's figures, the cleanup prints the frame-time
/// percentiles measured frame by frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: FRAMES_PER_ITERATION)]
public class PlayFrameBenchmarks
{
    // 23 iterations of 600 frames: 230 s of play, all inside the chart.
    private const int FRAMES_PER_ITERATION = 600;

    /// <summary>
    /// The index is the lane number, which is also the lane's bit in a chart mask.
    /// </summary>
    private static readonly Key[] laneKeys = [Key.D, Key.F, Key.J, Key.K];

    private readonly ChordChart chart = new(seed: 2026);
    /// <summary>
    /// The length must stay a power of two, because Frame wraps its index by masking with length
    /// minus one.
    /// </summary>
    private readonly long[] frameTicks = new long[1 << 20];
    private string dataDir = "";
    private EmbeddedServer server = null!;
    private HeadlessHost host = null!;
    private ScenePlay play = null!;
    private int measured;
    private long notesOnScreen;
    /// <summary>
    /// Lanes whose keys are down as of the last frame; it has to mirror KeysDown, so Setup leaves
    /// it alone when it resets the counters.
    /// </summary>
    private byte held;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("tunova-bench-play-").FullName;
        server = EmbeddedServer.StartAsync(dataDir, WriteCatalogue).GetAwaiter().GetResult();

        host = new HeadlessHost(font: Font.Load(FontLocator.Locate()), width: 720, height: 1280);
        var audio = new SilentAudioDevice();
        var preferences = new MemoryPreferences();
        preferences.SetString("Language", "en");
        preferences.SetInt("DropSpeed", ChordChart.DROP_SPEED);
        // Registered before the shell is created, since the shell is given this path as its first
        // scene.
        host.Loop.Resources.Register<Scene>("scene/bench", () => new IdleScene());
        PlayScreens.Register(host.Loop.Resources, audio, preferences);
        var app = TunovaApp.Create(host.Loop, audio, preferences, new QuietAnalytics(), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, "scene/bench");
        WebApi.API_PREFIX = server.BaseAddress.ToString();
        WebApi.Runner = new ViewRoutineRunner(host.Root.Add(new View("_webApi")));
        WebApi.CacheRoot = Path.Combine(dataDir, "client");
        WebApiHelper.AudioDevice = audio;
        Tunova.Engine.Log.Default = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

        // Null means no answer yet. An empty reply is stored as "", so the wait ends on either
        // outcome.
        string? token = null;
        WebApi.GetToken(r => token = r?.Token ?? "", SocialPlatform.Anony, Guid.NewGuid().ToString("D"));
        RunUntil(() => token != null);
        WebApi.AccessToken = token;
        // Two refreshes report through callbacks and are counted; the currency one takes none
        // here, so its value is watched instead.
        var answers = 0;
        WebApi.RefreshConfig(_ => answers++, SceneManager.L);
        WebApi.RefreshUserInfo(_ => answers++);
        WebApi.RefreshCurrency();
        RunUntil(() => answers == 2 && WebApi.Currency.Value != null);
        WebApi.UserInfo.Value!.Level = 2;

        app.SceneManager.Load(ScenePlay.PATH, new Dictionary<string, object?> { ["track_id"] = TrackId(), ["difficulty"] = 2 });
        // The cast needs the play to be the current scene as soon as Load returns; its content is
        // waited for below.
        play = (ScenePlay)SceneManager.GetCurrentScene()!;
        RunUntil(() => (play.CurrentStatus & ScenePlay.READY_MASK) == ScenePlay.READY_MASK);
        // Into the chart, where the screen is full of notes.
        while (play.Time < 3)
        {
            // Going through Frame keeps the lane keys played during the run-in; the counters it
            // raises are cleared afterwards.
            Frame();
        }
        measured = 0;
        notesOnScreen = 0;
    }

    [Benchmark]
    public float Frame()
    {
        // Looks one frame ahead, to where the clock should be after the step: at 1.005 s it asks
        // for 1.0217 s, which is frame 242 counted from -3 s.
        var k = ChordChart.FrameAt(play.Time + ChordChart.FRAME_TIME);
        var mask = k < chart.Masks.Length ? chart.Masks[k] : (byte)0;
        var devices = host.Backend.Devices;
        for (var lane = 0; lane < laneKeys.Length; lane++)
        {
            // Only changes touch the device: going from 0011 to 0110 releases D, leaves F down and
            // presses J.
            var bit = (byte)(1 << lane);
            if ((mask & bit) != 0 && (held & bit) == 0)
            {
                devices.KeysDown.Add(laneKeys[lane]);
            }
            else if ((mask & bit) == 0 && (held & bit) != 0)
            {
                devices.KeysDown.Remove(laneKeys[lane]);
            }
        }
        held = mask;
        // The clock brackets the host's step alone, leaving out the key handling above.
        var start = Stopwatch.GetTimestamp();
        host.Step();
        frameTicks[measured++ & (frameTicks.Length - 1)] = Stopwatch.GetTimestamp() - start;
        notesOnScreen += play.CtrNotePanel2.NoteViewCount - play.CtrNotePanel2.PooledNoteCount;
        return play.Time;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Once the buffer has wrapped, only its length in samples exists, however many frames ran.
        var count = Math.Min(measured, frameTicks.Length);
        var sorted = frameTicks.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        // With 1000 samples p99 reads index 990, and the maximum, which would be index 1000, is
        // clamped to 999.
        double Ms(double q) => sorted[Math.Min(count - 1, (int)(q * count))] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"// play frames measured: {count}; p50 {Ms(0.5):0.000} ms, p99 {Ms(0.99):0.000} ms, max {Ms(1):0.000} ms; " +
            $"{(double)notesOnScreen / Math.Max(1, measured):0.0} notes on screen on average; clock {play.Time:0.0} s of {ChordChart.LENGTH} s");
        // The order matters: the service stops first, then pooled SQLite connections let go of
        // their files, then the folder is deleted.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dataDir, recursive: true);
    }

    private long TrackId()
    {
        using var scope = server.Services.CreateScope();
        // Single throws unless exactly one product has the key that WriteCatalogue gave the track.
        return scope.ServiceProvider.GetRequiredService<global::Tunova.Server.Storage.TunovaDb>().Products.Single(p => p.Key == "chords").Id;
    }

    private void RunUntil(Func<bool> done)
    {
        // A wall-clock limit, so a load that stalls ends in an exception and not an endless loop.
        var limit = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > limit)
            {
                throw new TimeoutException("the benchmark's play did not load");
            }
            host.Step();
            // Gives the service's threads time to answer between steps.
            Thread.Sleep(1);
        }
    }

    private DemoCatalogue WriteCatalogue(string filesDir)
    {
        File.WriteAllText(Path.Combine(filesDir, "chords.json"), chart.PatternJson());
        // A new array is all zeros, hence silence: 600 s at 8000 mono samples a second is 4.8
        // million samples.
        File.WriteAllBytes(Path.Combine(filesDir, "silence.wav"), WavEncoder.Encode(new PcmAudio(new float[(int)(ChordChart.LENGTH * 8000)], 1, 8000)));
        File.WriteAllBytes(Path.Combine(filesDir, "cover.png"), global::Tunova.Server.Import.PlaceholderPicture.Png(0x3366CC));
        // A hold counts as two units and a tap as one; all three difficulties share this chart and
        // so this count.
        var units = chart.Units;
        var track = new DemoTrack("chords", "a1", "Chords", "Electronic", "Calm", 150, ChordChart.LENGTH, [5, 9, 14], "silence.wav", "silence.wav",
            "cover.png", "cover.png", "cover.png", ["chords.json", "chords.json", "chords.json"], [units, units, units], 0, false, "cover.png", null, false);
        return new DemoCatalogue([new DemoArtist("a1", "Bench", "", "cover.png", "cover.png")], [track], []);
    }
}
