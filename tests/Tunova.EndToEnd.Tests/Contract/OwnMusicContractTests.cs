using Tunova.Server.Demo.Music;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>A player's own music through the game's own upload, job and remove calls, against the real service.</summary>
public sealed class OwnMusicContractTests : IClassFixture<ContractService>
{
    private const int RATE = 22050;

    private readonly ContractService service;

    public OwnMusicContractTests(ContractService service)
    {
        this.service = service;
        service.Game.Use();
        service.SignInNewPlayer();
    }

    [Fact]
    public void AnUploadedFileIsChartedIntoTheirOwnTrackAndRemovedAgain()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("tunova-own-music-").FullName, "metronome song.wav");
        File.WriteAllBytes(path, ClickTrack(30));

        var upload = service.Read<WebApiMusicUpload.Response>(callback => new WebApiMusicUpload(service.Runner, callback, path).Started());
        Assert.False(string.IsNullOrEmpty(upload.JobID));

        // The analysis runs beside the service's other work; the game polls, and so does the test, for a bounded while.
        WebApiMusicJob.Response job;
        var polls = 0;
        do
        {
            Thread.Sleep(250);
            job = service.Read<WebApiMusicJob.Response>(callback => new WebApiMusicJob(service.Runner, callback, upload.JobID).Started());
        }
        while (job.State is not ("done" or "failed") && ++polls < 400);
        Assert.True(job.State == "done", $"the job ended {job.State}: {job.Message}");

        var productId = job.ProductID!.Value;
        var detail = service.Read<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, productId)).Product;
        Assert.True(detail.IsOwn);
        Assert.Equal("metronome song", detail.Title);

        var removed = service.Call<WebApiEmptyResponse>(callback => new WebApiMusicDelete(service.Runner, callback, productId).Started());
        Assert.Equal(200, removed?.ResponseCode);
        Assert.Null(service.Call<WebApiProductInfo.Response>(callback => WebApi.ProductInfo(callback, productId)));
    }

    /// <summary>Clicks at 120 beats a minute, louder on each bar's first beat, as a mono WAV file.</summary>
    private static byte[] ClickTrack(double seconds)
    {
        var samples = new float[(int)(seconds * RATE)];
        for (var beat = 0; beat * 0.5 < seconds - 0.1; beat++)
        {
            var start = (int)(beat * 0.5 * RATE);
            var loudness = beat % 4 == 0 ? 0.9f : 0.5f;
            for (var i = 0; i < RATE / 20 && start + i < samples.Length; i++)
            {
                samples[start + i] = loudness * MathF.Sin(2 * MathF.PI * 1000 * i / RATE) * MathF.Exp(-i / (RATE * 0.01f));
            }
        }

        using var stream = new MemoryStream();
        WavWriter.Write(stream, samples, RATE);
        return stream.ToArray();
    }
}
