/*
 * Loads the service with music jobs and times each from upload to its final state. RunAsync makes
 * one recording, shares its bytes among the uploaders and runs a loop for each; UploadAsync sends
 * the file and polls the job until it is done or failed. Nothing is sent again here: a request
 * that gets no answer throws, and the exception comes out of RunAsync.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Tunova.Server.Demo.Music;

namespace Tunova.LoadRun;

/// <summary>
/// Players who keep the own-music workers busy: each uploads a two-minute recording, follows its job to its end and
/// uploads the next, so that with more uploaders than workers a job always waits. Counts the jobs and their time.
/// </summary>
public sealed class MusicUploaders(HttpClient http, IReadOnlyList<ServiceProcess> services)
{
    private const int RATE = 44100;
    private const double SECONDS = 120;

    /// <summary>
    /// Uploaders add to it at the same time, hence the lock around Add; read it once RunAsync has
    /// ended. Failed jobs are timed here too.
    /// </summary>
    private readonly List<double> jobSeconds = [];

    /// <summary>Seconds from upload to track of each job that ended in the run.</summary>
    public IReadOnlyList<double> JobSeconds => jobSeconds;

    /// <summary>
    /// Counts refused uploads as well as failed jobs; only the latter also have an entry in
    /// JobSeconds.
    /// </summary>
    public int Failed { get; private set; }

    /// <summary>
    /// The time until is a reading of the caller's clock, not a duration: started at 45 s with
    /// until at 60 s, uploads begin for 15 s more. A job already sent is followed past that point.
    /// </summary>
    public async Task RunAsync(int uploaders, Func<Task<string>> signIn, TimeSpan until, Stopwatch clock, CancellationToken stop)
    {
        var file = Recording();
        await Task.WhenAll(Enumerable.Range(0, uploaders).Select(async i =>
        {
            var token = await signIn();
            // Each uploader keeps to one instance, so a job is polled where it was uploaded. Five
            // uploaders on two instances go to 0, 1, 0, 1, 0.
            var service = services[i % services.Count];
            while (clock.Elapsed < until && !stop.IsCancellationRequested) await UploadAsync(service.BaseAddress, token, file, stop);
        }));
    }

    private async Task UploadAsync(Uri service, string token, byte[] file, CancellationToken stop)
    {
        // Started before the upload, so sending the file and waiting for a worker are both in the
        // job's time.
        var watch = Stopwatch.StartNew();
        var form = new MultipartFormDataContent();
        var content = new ByteArrayContent(file);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(content, "file", "load run.wav");
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(service, "api/music")) { Content = form };
        request.Headers.Add("X-Authorization", token);
        using var created = await http.SendAsync(request, stop);
        if (created.StatusCode != HttpStatusCode.Accepted)
        {
            Console.Error.WriteLine($"upload: {(int)created.StatusCode} {await created.Content.ReadAsStringAsync(stop)}");
            Failed++;
            // Keeps a refused uploader from sending the whole file again at once.
            await Task.Delay(1000, stop);
            return;
        }
        var job = JsonDocument.Parse(await created.Content.ReadAsStringAsync(stop)).RootElement.GetProperty("job_id").GetString();
        while (!stop.IsCancellationRequested)
        {
            // The poll interval is also the grain of the measurement: a job can read about 200 ms
            // longer than it took.
            await Task.Delay(200, stop);
            using var poll = new HttpRequestMessage(HttpMethod.Get, new Uri(service, $"api/music/job/{job}"));
            poll.Headers.Add("X-Authorization", token);
            using var answer = await http.SendAsync(poll, stop);
            var state = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(stop)).RootElement.GetProperty("state").GetString();
            if (state is not ("done" or "failed")) continue;
            lock (jobSeconds) jobSeconds.Add(watch.Elapsed.TotalSeconds);
            if (state == "failed") Failed++;
            return;
        }
    }

    /// <summary>Two minutes of kick, snare and a chord at 124 beats a minute, mono.</summary>
    private static byte[] Recording()
    {
        var samples = new float[(int)(SECONDS * RATE)];
        var period = 60 / 124.0;
        // The fixed seed gives the same noise, so runs can be compared.
        var random = new Random(3);
        // A beat lasts 60 / 124 = 0.484 s. The last of the 246 beats starts at 118.5 s, leaving
        // the end silent.
        for (var beat = 0; beat * period < SECONDS - 1; beat++)
        {
            var start = (int)(beat * period * RATE);
            // A hit lasts 8820 samples, 0.2 s, which is shorter than a beat; hits never overlap,
            // so samples can be assigned rather than summed.
            for (var i = 0; i < RATE / 5 && start + i < samples.Length; i++)
            {
                var t = i / (double)RATE;
                var hit = beat % 2 == 0 ? Math.Sin(2 * Math.PI * 60 * t) : random.NextDouble() - 0.5;
                var chord = 0.2 * (Math.Sin(2 * Math.PI * 220 * t) + Math.Sin(2 * Math.PI * 277 * t));
                // The peak is at most 0.6 + 0.2 * 2 = 1, so no sample leaves the range -1 to 1.
                samples[start + i] = (float)((0.6 * hit + chord) * Math.Exp(-t * 12));
            }
        }
        using var stream = new MemoryStream();
        WavWriter.Write(stream, samples, RATE);
        return stream.ToArray();
    }
}
