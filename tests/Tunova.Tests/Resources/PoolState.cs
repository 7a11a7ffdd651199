using Tunova.Engine.Audio;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;
using Tunova.Tests.Localization;
using Tunova.Tests.Web;
using Tunova.UI;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Resources;

/// <summary>
/// An empty pool whose downloads run on a view of a headless frame loop, against a loopback server that serves
/// "/pic/{width}" as a PNG that wide, "/snd/{seconds}" as a WAV that long, and "/bad/…" as bytes that are neither.
/// </summary>
public abstract class PoolState : WebState
{
    protected PoolState()
    {
        Host = new HeadlessHost();
        WebApi.Runner = new ViewRoutineRunner(Host.Root.Add(new View("_webApi")));
        WebApiHelper.AudioDevice = new SilentAudioDevice();
        ResourcePool.Clear();
        ResourcePool.Logger = PoolLog;
        ResourcePool.Clock = Host.Loop.TimeProvider;
        Server.Answer = Serve;
    }

    protected HeadlessHost Host { get; }

    protected RecordingLogger PoolLog { get; } = new();

    public override void Dispose()
    {
        ResourcePool.Clear();
        base.Dispose();
    }

    protected string Picture(int width) => Server.BaseUrl + "pic/" + width;

    protected string Sound(int tenths) => Server.BaseUrl + "snd/" + tenths;

    /// <summary>How many times the server was asked for the address's path.</summary>
    protected int Downloads(string url) => Server.Requests.Count(r => Server.BaseUrl.TrimEnd('/') + r.Path == url);

    /// <summary>Steps frames until the condition holds; the downloads themselves take real time on loopback.</summary>
    protected void StepUntil(Func<bool> done) => RealTime.StepUntil(() => Host.Step(), done);

    /// <summary>Steps frames for a while of real time, so that a download that should not happen would have happened.</summary>
    protected void StepFor(TimeSpan time)
    {
        var end = DateTime.UtcNow + time;
        StepUntil(() => DateTime.UtcNow >= end);
    }

    private static TestServer.Reply Serve(TestServer.Recorded request)
    {
        var parts = request.Path.Split('?')[0].Split('/', StringSplitOptions.RemoveEmptyEntries);
        return parts switch
        {
            ["pic", var width] => new TestServer.Reply(200, Bytes: TestPng.Encode(int.Parse(width), 1)),
            ["snd", var tenths] => new TestServer.Reply(200, Bytes: WavEncoder.Encode(new ToneClipBuilder(int.Parse(tenths) / 10f).AddTone(0, 0.1f, 440).Build())),
            ["bad", ..] => new TestServer.Reply(200, Bytes: "<html>not a file</html>"u8.ToArray()),
            _ => new TestServer.Reply(404, "{\"message\": \"no such file\"}"),
        };
    }
}
