/*
 * Runs a whole load test: starts the service instances, sets the simulated players on them, kills
 * and restarts instances on the way if asked, and then looks for each answered play in the
 * database. The players run in the background while the kill loop, and with uploaders a task that
 * moves the phases along, work beside them. Both are awaited before the services are disposed and
 * the store is checked. The exit code tells whether the run passed.
 */
using System.Diagnostics;
using System.Globalization;
using Tunova.LoadRun;

// Reads "--name value" pairs: "--players 50 --kills 2" gives players 50 and kills 2. A name
// followed by another option or by nothing gets an empty value, and a name given twice throws.
var options = args.Select((a, i) => (a, i)).Where(t => t.a.StartsWith("--", StringComparison.Ordinal))
    .ToDictionary(t => t.a[2..], t => t.i + 1 < args.Length && !args[t.i + 1].StartsWith("--", StringComparison.Ordinal) ? args[t.i + 1] : "");
string Option(string name, string fallback) => options.TryGetValue(name, out var value) ? value : fallback;
// The default path is relative, so it is found only when run from the repository's root.
var executable = Option("server", "src/Tunova.Server/bin/Release/net10.0/Tunova.Server");
var players = int.Parse(Option("players", "200"), CultureInfo.InvariantCulture);
var seconds = int.Parse(Option("seconds", "60"), CultureInfo.InvariantCulture);
var instances = int.Parse(Option("instances", "1"), CultureInfo.InvariantCulture);
var kills = int.Parse(Option("kills", "0"), CultureInfo.InvariantCulture);
var postgres = options.GetValueOrDefault("postgres");
// With uploaders, the run's first half warms up (every player's first play), its third quarter is played with the
// music workers idle and its last quarter with them busy.
var uploaders = int.Parse(Option("uploaders", "0"), CultureInfo.InvariantCulture);

// A new directory for each run keeps plays of earlier runs out of the SQLite check.
var dataDir = Path.Combine(Path.GetTempPath(), "tunova-load-run", Guid.NewGuid().ToString("N"));
// One refusal fails the run, so the login limit is set far above what the players reach.
List<string> settings = ["--Tunova:LoginPermitsPerMinute=1000000", "--Tunova:Music:MinutesPerPlayerPerDay=1440"];
if (postgres != null) settings.AddRange(["--Tunova:DatabaseProvider=postgres", $"--Tunova:ConnectionString={postgres}"]);
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000, PooledConnectionLifetime = TimeSpan.FromSeconds(10) })
{
    Timeout = TimeSpan.FromSeconds(30),
};
// All instances get the same directory and settings, since a play started on one may be ended on
// another. ToList matters: without it each enumeration would create new ServiceProcess objects.
var services = Enumerable.Range(0, instances).Select(_ => new ServiceProcess(executable, dataDir, settings)).ToList();
foreach (var service in services) await service.StartAsync(http);
Console.WriteLine($"{instances} instance(s) on {(postgres == null ? "SQLite in " + dataDir : "PostgreSQL")}; {players} players for {seconds} s; {kills} kills");

// A backstop for a run that hangs: 60 s of play may take 180 s from here. The margin lets plays
// under way at the end finish.
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + 120));
var runner = new LoadRunner(http, services);
// Not awaited yet, so that kills and uploads happen while the players play.
var run = runner.RunAsync(players, TimeSpan.FromSeconds(seconds), stop.Token);
var killed = 0;
var random = new Random();
var clock = Stopwatch.StartNew();
var music = new MusicUploaders(http, services);
var uploads = Task.CompletedTask;
if (uploaders > 0)
{
    runner.Phase = " (warm-up)";
    // For a run of 60 s: warm-up to 30 s, idle to 45 s, busy to 60 s, then after.
    uploads = Task.Run(async () =>
    {
        await Task.Delay(TimeSpan.FromSeconds(seconds / 2.0), stop.Token);
        runner.Phase = " (idle)";
        await Task.Delay(TimeSpan.FromSeconds(seconds / 4.0), stop.Token);
        runner.Phase = " (busy)";
        Console.WriteLine($"Uploads start at {clock.Elapsed.TotalSeconds:0.0} s");
        // Left running so that the phase can change on time, and awaited below. The uploaders'
        // sign-ins go through the runner, so they count among its login times.
        var busy = music.RunAsync(uploaders, () => runner.SignInAsync(stop.Token), TimeSpan.FromSeconds(seconds), clock, stop.Token);
        // The players' last plays end after the uploads stopped: they are counted apart.
        await Task.Delay(TimeSpan.FromSeconds(seconds / 4.0), stop.Token);
        runner.Phase = " (after)";
        await busy;
    });
}
// Each wait is between 0 and twice seconds / (kills + 1): with 60 s and 2 kills, 0 to 40 s and 20
// s on average. The loop ends early when the players are done, so fewer kills than asked may
// happen.
while (killed < kills && !run.IsCompleted)
{
    // Random moments spread over the run, leaving time to come back before the next one.
    await Task.Delay(TimeSpan.FromSeconds(random.NextDouble() * 2 * seconds / (kills + 1)));
    var victim = services[random.Next(services.Count)];
    victim.Kill();
    killed++;
    Console.WriteLine($"Killed an instance at {clock.Elapsed.TotalSeconds:0.0} s ({killed}/{kills})");
    // Awaited before the next kill, so the loop never has two instances down at once.
    await victim.StartAsync(http);
}
await run;
// Each uploader ends with the job it is following.
await uploads;
// Done before the check, so that the store is read after the services are let go.
foreach (var service in services) service.Dispose();

var (missing, integrity) = await StoredPlays.CheckAsync(dataDir, postgres, runner.AnsweredPlays);
foreach (var (kind, values) in runner.Latencies.OrderBy(l => l.Key))
{
    // A kind is listed only once it has a value, so the array is not empty. With 200 values, p50
    // is index 100 and p99 index 198, the second slowest.
    var sorted = values.OrderBy(v => v).ToArray();
    Console.WriteLine($"{kind,-10} n={sorted.Length,6} p50={sorted[sorted.Length / 2],8:0.0} ms p99={sorted[Math.Min(sorted.Length - 1, sorted.Length * 99 / 100)],8:0.0} ms");
}
if (uploaders > 0)
{
    var jobs = music.JobSeconds.Order().ToArray();
    Console.WriteLine($"Uploads ended: {jobs.Length} ({music.Failed} failed), upload to track p50 {(jobs.Length > 0 ? jobs[jobs.Length / 2] : 0):0.0} s");
}
Console.WriteLine($"Answered play ends: {runner.AnsweredPlays.Count}; not stored: {missing}; refusals: {runner.Refused}; unanswered sends retried: {runner.Unanswered}; kills: {killed}; integrity: {integrity}");
// Kills, sends that had to be repeated and failed uploads do not fail the run; a missing play, a
// refusal or a bad integrity result does.
return missing == 0 && runner.Refused == 0 && integrity == "ok" ? 0 : 1;
