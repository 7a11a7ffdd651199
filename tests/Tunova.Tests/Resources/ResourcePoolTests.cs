/*
 * Exercises the static resource pool against a loopback server: tests ask for pictures or sounds
 * with a handler, step frames until it has run, then compare instances, pool counts and the
 * requests the server recorded. The base class clears the pool before and after each test, since
 * its contents would otherwise carry over. Two kinds of time are involved. Downloads take real
 * time, so they are waited for, while the pool's back-off follows the frame loop's clock and is
 * passed by stepping enough frames.
 */
using Tunova.Engine.Audio;
using Tunova.Engine.Graphics;
using Tunova.UI;

namespace Tunova.Tests.Resources;

public sealed class ResourcePoolTests : PoolState
{
    /// <summary>
    /// A derived class's field initialisers run before the base constructor, so the services are in
    /// use before PoolState sets up the pool.
    /// </summary>
    private readonly GameServices services = new GameServices().Use();

    [Fact]
    public void TwoAskersShareOneDownloadAndAreCalledOnceEachInOrder()
    {
        var calls = new List<(string Who, Texture? Texture)>();
        var url = Picture(3);

        ResourcePool.GetTexture(url, texture => calls.Add(("first", texture)), 0);
        ResourcePool.GetTexture(url, texture => calls.Add(("second", texture)), 0);
        StepUntil(() => calls.Count == 2);
        // Both handlers have run by now; the extra time would reveal a second download or a
        // repeated call.
        StepFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(["first", "second"], calls.Select(c => c.Who));
        Assert.Equal(3, calls[0].Texture!.Width);
        // Both askers get the same instance, so a texture disposed by the pool is gone for both.
        Assert.Same(calls[0].Texture, calls[1].Texture);
        Assert.Equal(1, Downloads(url));
    }

    [Fact]
    public void HeldPictureIsDeliveredBeforeGetTextureReturns()
    {
        var url = Picture(5);
        Texture? first = null;
        ResourcePool.GetTexture(url, texture => first = texture, 0);
        StepUntil(() => first is not null);

        Texture? second = null;
        // No frame is stepped after this call, so the handler must run inside it; otherwise second
        // is still null below.
        ResourcePool.GetTexture(url, texture => second = texture, 0);

        Assert.Same(first, second);
        Assert.Equal(1, Downloads(url));
    }

    [Fact]
    public void TheSeventySecondPictureEvictsTheLeastRecentlyUsedOne()
    {
        var held = new Dictionary<int, Texture>();
        // Each width has its own address, which gives 71 separate entries.
        for (var width = 1; width <= 71; width++)
        {
            // One after the other, so that recency follows the widths.
            var w = width;
            // The handler captures a copy because a for loop shares one variable between its
            // iterations.
            ResourcePool.GetTexture(Picture(w), texture => held[w] = texture!, 0);
            StepUntil(() => held.ContainsKey(w));
        }

        // All 71 fit, so nothing has been evicted before the next picture comes in.
        Assert.Equal(71, ResourcePool.TextureCount);

        // The first picture asked for is used again, so the second is now the least recently used.
        ResourcePool.GetTexture(Picture(1), _ => { }, 0);
        ResourcePool.GetTexture(Picture(72), texture => held[72] = texture!, 0);
        StepUntil(() => held.ContainsKey(72));

        Assert.Equal(71, ResourcePool.TextureCount);
        // Picture 1 was touched again and survives, picture 2 is disposed, and the count stays at
        // 71.
        Assert.True(held[2].IsDisposed);
        Assert.False(held[1].IsDisposed);
        Assert.All(held.Where(h => h.Key != 2), h => Assert.False(h.Value.IsDisposed));
    }

    /// <summary>
    /// Covers two ways to fail for each kind: "missing" is answered with 404, "bad" with status 200
    /// and bytes that cannot be decoded.
    /// </summary>
    [Theory]
    [InlineData("picture", "missing/cover.png")]
    [InlineData("picture", "bad/cover.png")]
    [InlineData("audio", "missing/song.mp3")]
    [InlineData("audio", "bad/song.mp3")]
    public void FailedAddressAnswersNoneAtOnceWithinItsBackOffAndIsDownloadedAgainAfterIt(string kind, string path)
    {
        // The query carries a marker so that the log can be checked: the address must appear there
        // without its query.
        var url = Server.BaseUrl + path + "?signature=s3cr3t";
        var answers = new List<object?>();
        var pending = true;
        Ask(kind, url, item =>
        {
            answers.Add(item);
            pending = false;
        });
        StepUntil(() => !pending);
        var downloads = Server.Requests.Count;

        var later = false;
        // Nothing is stepped before the assertions, so later turns true only if the handler gets
        // null within this call.
        var started = Ask(kind, url, item => later = item is null);

        Assert.Equal([null], answers);
        Assert.True(later);
        // Tells something only for audio, where null means that no download was started; for
        // pictures Ask returns null anyway.
        Assert.Null(started);
        StepFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal(downloads, Server.Requests.Count);
        Assert.Contains(PoolLog.Entries, e => e.Message.Contains(Server.BaseUrl + path + " could not be loaded (1 in a row)", StringComparison.Ordinal));
        Assert.DoesNotContain(PoolLog.Entries, e => e.Message.Contains("s3cr3t", StringComparison.Ordinal));

        // Past the back-off the address is fetched again; failing once more doubles the wait.
        Host.Step((int)Math.Ceiling(ResourcePool.FIRST_RETRY_SECONDS / Host.Loop.Config.HeadlessFrameTime) + 1);
        pending = true;
        Ask(kind, url, _ => pending = false);
        StepUntil(() => !pending);
        Assert.Equal(downloads + 1, Server.Requests.Count);
        // The wait is written out here, while the frames stepped above come from the constant, so
        // the two have to be kept in agreement.
        Assert.Contains(PoolLog.Entries, e => e.Message.Contains("(2 in a row); it is asked for again after 4 s", StringComparison.Ordinal));
    }

    [Fact]
    public void AudioOfNegativeSizeStartsNothingAndItsHandlerWaitsForTheNextDownload()
    {
        var url = Sound(2);
        IAudioClip? waited = null;

        // A size of -1 starts no download, yet the handler stays listed for this address.
        var none = ResourcePool.GetAudioClip(url, clip => waited = clip, -1);
        StepFor(TimeSpan.FromMilliseconds(100));

        Assert.Null(none);
        Assert.Null(waited);
        Assert.Equal(0, Downloads(url));

        IAudioClip? asked = null;
        var download = ResourcePool.GetAudioClip(url, clip => asked = clip, 1000);
        Assert.NotNull(download);
        StepUntil(() => asked is not null);
        // The one download started with size 1000 serves both handlers, the waiting one included,
        // with the same clip.
        Assert.Same(asked, waited);
        Assert.False(download.IsProgressing);
    }

    [Fact]
    public void AudioClipsPeakAtThreeAndTheEvictedOneLosesItsData()
    {
        var clips = new Dictionary<int, IAudioClip>();
        for (var tenths = 1; tenths <= 3; tenths++)
        {
            var t = tenths;
            Assert.NotNull(ResourcePool.GetAudioClip(Sound(t), clip => clips[t] = clip!, 1000));
            // The first request is still under way, as no frame was stepped in between, so this
            // one joins it and gets no download object.
            Assert.Null(ResourcePool.GetAudioClip(Sound(t), _ => { }, 1000));
            StepUntil(() => clips.ContainsKey(t));
        }

        Assert.Equal(3, ResourcePool.AudioClipCount);
        // Clip 1 is already held, so null is returned and nothing is fetched; the use also leaves
        // clip 2 as the least recently used one.
        Assert.Null(ResourcePool.GetAudioClip(Sound(1), _ => { }, 1000));
        ResourcePool.GetAudioClip(Sound(4), clip => clips[4] = clip!, 1000);
        StepUntil(() => clips.ContainsKey(4));

        Assert.Equal(3, ResourcePool.AudioClipCount);
        Assert.True(clips[2].IsDisposed);
        Assert.False(clips[1].IsDisposed);
        Assert.False(clips[3].IsDisposed);
        // The address counts tenths of a second, so 4 gives a clip of 0.4 s.
        Assert.Equal(0.4f, clips[4].Length, 0.01f);
    }

    [Fact]
    public void ThrowingHandlerStaysListedAndIsCalledAgainAtTheNextDelivery()
    {
        var url = Picture(4);
        var calls = new List<string>();
        var fail = true;
        ResourcePool.GetTexture(url, _ =>
        {
            // The call is recorded before the exception, so failed calls count too.
            calls.Add("fragile");
            if (fail)
            {
                throw new InvalidOperationException("view gone");
            }
        }, 0);
        ResourcePool.GetTexture(url, _ => calls.Add("steady"), 0);
        // Reaching two calls shows that the exception did not keep the second handler from
        // running.
        StepUntil(() => calls.Count == 2);

        fail = false;
        // The picture is held, so delivery is immediate and takes in the listed fragile handler
        // first. It succeeds this time and is dropped, which is why the next request calls "last"
        // alone.
        ResourcePool.GetTexture(url, _ => calls.Add("later"), 0);
        ResourcePool.GetTexture(url, _ => calls.Add("last"), 0);

        Assert.Equal(["fragile", "steady", "fragile", "later", "last"], calls);
        Assert.Contains(PoolLog.Entries, e => e.Message.Contains("a handler of the picture of " + url + " failed", StringComparison.Ordinal));
    }

    [Fact]
    public void HandlerAskingForItsOwnAddressAgainIsNotCalledTwice()
    {
        var url = Picture(6);
        var calls = new List<string>();
        ResourcePool.GetTexture(url, _ =>
        {
            calls.Add("outer");
            // Asks again while the delivery is still running, which must neither lose the inner
            // handler nor run the outer one twice.
            ResourcePool.GetTexture(url, _ => calls.Add("inner"), 0);
        }, 0);
        StepUntil(() => calls.Count > 0);
        // One more delivery would call any handler wrongly left in the list, and the expected
        // calls would then no longer match.
        ResourcePool.GetTexture(url, _ => { }, 0);

        Assert.Equal(["outer", "inner"], calls);
    }

    /// <summary>
    /// Lets one theory cover both kinds. Pictures have no download object to hand back, so null
    /// says nothing about them; for audio it means that no download was started.
    /// </summary>
    private static object? Ask(string kind, string url, Action<object?> handler)
    {
        if (kind == "picture")
        {
            ResourcePool.GetTexture(url, texture => handler(texture), 0);
            return null;
        }

        return ResourcePool.GetAudioClip(url, clip => handler(clip), 1000);
    }
}
