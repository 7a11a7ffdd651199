using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Microsoft.Extensions.DependencyInjection;
using Tunova.Analytics;
using Tunova.Engine.Audio;
using Tunova.Engine.Fonts;
using Tunova.Engine.Headless;
using Tunova.Engine.Preferences;
using Tunova.Engine.Views;
using Tunova.Login;
using Tunova.Scenes;
using Tunova.Server;
using Tunova.Server.Demo;
using Tunova.UI;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Benchmarks.Play;

/// <summary>
/// What the game keeps from play to play: the real shell on the headless host, signed in on the real service on
/// loopback, plays a short track by itself to its end 20 times in a row, back to the track page each time, as a player
/// who plays again and again. After plays 2 and 20 the managed heap is measured after a full collection; each
/// measurement writes both, their ratio and the growth per play to the console and to "plays-memory.txt" in the
/// working folder. Pictures and sounds a play keeps show here as managed pixels and samples.
/// </summary>
[Config(typeof(Config))]
public class PlaysMemoryBenchmarks
{
    private const int PLAYS = 20;
    private const float TRACK_SECONDS = 12;

    private string dataDir = "";
    private EmbeddedServer server = null!;

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                .WithLaunchCount(1).WithWarmupCount(0).WithIterationCount(2).WithInvocationCount(1).WithUnrollFactor(1));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("tunova-bench-plays-").FullName;
        server = EmbeddedServer.StartAsync(dataDir, WriteCatalogue).GetAwaiter().GetResult();
        Tunova.Engine.Log.Default = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public void TwentyPlays()
    {
        new GameServices().Use();
        var host = new HeadlessHost(font: Font.Load(FontLocator.Locate()), width: 720, height: 1280);
        var audio = new SilentAudioDevice();
        var preferences = new MemoryPreferences();
        preferences.SetString("Language", "en");
        host.Loop.Resources.Register<Scene>("scene/bench", () => new IdleScene());
        PlayScreens.Register(host.Loop.Resources, audio, preferences, testModeForRun: true);
        CatalogueTemplates.Register(host.Loop.Resources);
        ResourcePool.Clear();
        var app = TunovaApp.Create(host.Loop, audio, preferences, new QuietAnalytics(), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, "scene/bench");
        WebApi.API_PREFIX = server.BaseAddress.ToString();
        WebApi.Runner = new ViewRoutineRunner(host.Root.Add(new View("_webApi")));
        WebApi.CacheRoot = Directory.CreateTempSubdirectory("tunova-bench-plays-client-").FullName;
        WebApiHelper.AudioDevice = audio;
        SignIn(host);

        var trackId = TrackId();
        long afterTwo = 0;
        for (var play = 1; play <= PLAYS; play++)
        {
            Global.Play(trackId, 2, fromArtist: false, showad: false, rewardad: false);
            RunUntil(host, () => SceneManager.GetCurrentScene() is ScenePlay);
            var screen = (ScenePlay)SceneManager.GetCurrentScene()!;
            RunUntil(host, () => SceneManager.GetCurrentScene() is not ScenePlay && PopupManager.Count() > 0);
            if (screen.Time < TRACK_SECONDS)
            {
                throw new InvalidOperationException($"play {play} left at {screen.Time:F1} s, before the track's end");
            }
            // The track page counts the result up; let it finish, as a player reads it.
            host.Step(120);
            if (play == 2)
            {
                afterTwo = Heap();
            }
        }
        var afterTwenty = Heap();

        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:u} managed heap after 2 plays {afterTwo / 1048576.0:F1} MB, after {PLAYS} {afterTwenty / 1048576.0:F1} MB, ratio {afterTwenty / (double)afterTwo:F3}, {(afterTwenty - afterTwo) / (PLAYS - 2) / 1024.0:F0} KB a play");
        Console.WriteLine(line);
        File.AppendAllText("plays-memory.txt", line + Environment.NewLine);
    }

    private static long Heap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void SignIn(HeadlessHost host)
    {
        string? token = null;
        WebApi.GetToken(r => token = r?.Token ?? "", SocialPlatform.Anony, Guid.NewGuid().ToString("D"));
        RunUntil(host, () => token != null);
        WebApi.AccessToken = token;
        var answers = 0;
        WebApi.RefreshConfig(_ => answers++, SceneManager.L);
        WebApi.RefreshUserInfo(_ => answers++);
        WebApi.RefreshCurrency();
        RunUntil(host, () => answers == 2 && WebApi.Currency.Value != null);
        // Past the tutorial's level, so that every play ends on the track page.
        WebApi.UserInfo.Value!.Level = 2;
    }

    private long TrackId()
    {
        using var scope = server.Services.CreateScope();
        return scope.ServiceProvider.GetRequiredService<global::Tunova.Server.Storage.TunovaDb>().Products.Single(p => p.Key == "short").Id;
    }

    private static void RunUntil(HeadlessHost host, Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(120);
        while (!done())
        {
            if (DateTime.UtcNow > limit)
            {
                throw new TimeoutException("the benchmark's play did not go on");
            }
            host.Step();
            Thread.Sleep(0);
        }
    }

    // A short track with a note every half second across the lanes, and a tone for its audio.
    private static DemoCatalogue WriteCatalogue(string filesDir)
    {
        var notes = Enumerable.Range(0, (int)(TRACK_SECONDS * 2) - 2).Select(i => new { room = i % 4, note = new { seconds = 0.5f + i * 0.5f, durationSeconds = 0f } }).ToList();
        File.WriteAllText(Path.Combine(filesDir, "short.json"), JsonSerializer.Serialize(notes));
        var samples = new float[(int)(TRACK_SECONDS * 8000)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 2 * MathF.PI * 440 / 8000);
        File.WriteAllBytes(Path.Combine(filesDir, "short.wav"), WavEncoder.Encode(new PcmAudio(samples, 1, 8000)));
        File.WriteAllBytes(Path.Combine(filesDir, "cover.png"), global::Tunova.Server.Import.PlaceholderPicture.Png(0x3366CC));
        var track = new DemoTrack("short", "a1", "Short", "Electronic", "Calm", 120, TRACK_SECONDS, [1, 1, 1], "short.wav", "short.wav",
            "cover.png", "cover.png", "cover.png", ["short.json", "short.json", "short.json"], [notes.Count, notes.Count, notes.Count], 0, false, "cover.png", null, false);
        return new DemoCatalogue([new DemoArtist("a1", "Bench", "", "cover.png", "cover.png")], [track], []);
    }
}
