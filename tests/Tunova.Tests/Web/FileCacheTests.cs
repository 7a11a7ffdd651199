/*
 * Checks the disk cache that sits behind the picture, sound and text downloads. Each download test
 * serves bytes or an error from the local server, fetches them through WebApi, and then judges by
 * the number of requests and by the file at CACHE_PATH plus HashString of the address. A file may
 * appear there only after a good answer has been decoded, and from then on it replaces the network
 * for that address. The remaining tests pin the naming rule and keep local addresses from reaching
 * files beyond the cache folder.
 */
using Tunova.Engine.Audio;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Web;

public sealed class FileCacheTests : WebState
{
    // A one-pixel PNG.
    private static readonly byte[] picture = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    /// <summary>
    /// A quarter of a second of a 440 Hz tone; the clip test below expects this length back.
    /// </summary>
    private static readonly byte[] sound = WavEncoder.Encode(new ToneClipBuilder(0.25f).AddTone(0, 0.25f, 440).Build());

    [Fact]
    public void SecondDownloadReadsTheCachedFileAndDoesNotRewriteIt()
    {
        Server.Answer = _ => new TestServer.Reply(200, Bytes: picture);
        var url = Server.BaseUrl + "cover.png";
        var first = Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, url))!;
        var path = WebApi.CACHE_PATH + WebApi.HashString(url);
        var written = File.GetLastWriteTimeUtc(path);
        // The file is dated five minutes back so that a rewrite would show as a newer time.
        // Without this, a rewrite straight after the first one could leave a time too close to
        // tell apart.
        File.SetLastWriteTimeUtc(path, written.AddMinutes(-5));

        var second = Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, url))!;

        // One request for two calls shows that the second answer came from disk.
        Assert.Single(Server.Requests);
        Assert.Equal(picture, first.Bytes);
        Assert.Equal(picture, second.Bytes);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void TwoDownloadsOfOneAddressAtOnceLeaveOneFileAndNoComplaint()
    {
        Server.Answer = _ => new TestServer.Reply(200, Bytes: picture);
        var url = Server.BaseUrl + "cover.png";
        var answers = 0;
        // Both downloads begin before the runner makes a pass, so neither can find a file finished
        // by the other and both have to cope with writing the same name.
        var first = WebApi.GetTexturefromUrl(response => answers += response is null ? 0 : 1, url);
        var second = WebApi.GetTexturefromUrl(response => answers += response is null ? 0 : 1, url);
        Runner.RunUntil(() => !first.IsProgressing && !second.IsProgressing);

        Assert.Equal(2, answers);
        // The whole folder is compared, so a leftover temporary file would fail this as well as a
        // second copy.
        Assert.Equal([WebApi.HashString(url)], Directory.GetFiles(WebApi.CACHE_PATH).Select(Path.GetFileName));
        Assert.DoesNotContain(Log, line => line.StartsWith("cache write failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AudioGoesThroughTheSameCache()
    {
        Server.Answer = _ => new TestServer.Reply(200, Bytes: sound);
        var url = Server.BaseUrl + "song.mp3";
        Call<WebApiAudioResponse>(callback => WebApi.GetAudiofromUrl(callback, url));
        Call<WebApiAudioResponse>(callback => WebApi.GetAudiofromUrl(callback, url));

        // The responses are ignored on purpose: the cache shows in the single request and in the
        // file.
        Assert.Single(Server.Requests);
        Assert.True(File.Exists(WebApi.CACHE_PATH + WebApi.HashString(url)));
    }

    [Fact]
    public void FailedDownloadGivesNullAndLeavesNoFile()
    {
        var url = Server.BaseUrl + "cover.png";
        // The address is taken first, then the server is closed, so the download meets a failed
        // connection and not an HTTP error.
        Server.Dispose();

        Assert.Null(Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, url)));
        Assert.False(File.Exists(WebApi.CACHE_PATH + WebApi.HashString(url)));
    }

    [Fact]
    public void ErrorPageIsNotTakenForThePicture()
    {
        // The 404 carries a body, which must not be stored under the picture's name, or later
        // calls would find it there.
        Server.Answer = _ => new TestServer.Reply(404, "<html>not found</html>");
        var url = Server.BaseUrl + "missing.png";

        Assert.Null(Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, url)));
        // A missing file stays missing: it is not asked for again.
        Assert.Single(Server.Requests);
        Assert.False(File.Exists(WebApi.CACHE_PATH + WebApi.HashString(url)));
    }

    [Theory]
    [InlineData("http://s/Cover.png", "http://s/cover.png")]
    [InlineData("http://s/cover.png?v=1", "http://s/cover.png?v=2")]
    public void AddressesDifferingInCaseOrQueryGetTwoNames(string one, string other)
    {
        Assert.NotEqual(WebApi.HashString(one), WebApi.HashString(other));
        Assert.Matches("^[0-9A-F]{40}$", WebApi.HashString(one));
    }

    [Fact]
    public void CacheNameIsTheUpperCaseSha1OfTheAddress()
    {
        // This is the well-known SHA-1 test value for "abc". Changing the hash or its letter case
        // would make files already in a cache go unfound where names are case-sensitive.
        Assert.Equal("A9993E364706816ABA3E25717850C26C9CD0D89D", WebApi.HashString("abc"));
    }

    [Fact]
    public void PictureArrivesAsATexture()
    {
        Server.Answer = _ => new TestServer.Reply(200, Bytes: picture);
        var response = Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, Server.BaseUrl + "a.png"))!;

        Assert.Equal((1, 1), (response.Texture.Width, response.Texture.Height));
    }

    [Fact]
    public void SoundArrivesAsAClipOfTheAudioDevice()
    {
        Server.Answer = _ => new TestServer.Reply(200, Bytes: sound);
        // Set before the call, because the clip is created through this device when the sound
        // arrives.
        WebApiHelper.AudioDevice = new SilentAudioDevice();
        var response = Call<WebApiAudioResponse>(callback => WebApi.GetAudiofromUrl(callback, Server.BaseUrl + "a.wav"))!;

        Assert.Equal(0.25f, response.AudioClip!.Length, 0.01f);
    }

    [Theory]
    [InlineData("broken.png")]
    [InlineData("broken.mp3")]
    public void UndecodableFileGivesNullAndIsNotCached(string name)
    {
        Server.Answer = _ => new TestServer.Reply(200, "plain text");
        WebApiHelper.AudioDevice = new SilentAudioDevice();
        var url = Server.BaseUrl + name;
        // The cast gives both branches a common type, as the two responses are different classes.
        var response = name.EndsWith(".png", StringComparison.Ordinal)
            ? (object?)Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, url))
            : Call<WebApiAudioResponse>(callback => WebApi.GetAudiofromUrl(callback, url));

        Assert.Null(response);
        Assert.False(File.Exists(WebApi.CACHE_PATH + WebApi.HashString(url)));
    }

    [Fact]
    public void LocalFilesOutsideTheCacheAreNeverRead()
    {
        var outside = Path.GetTempFileName();
        File.WriteAllText(outside, "private");
        try
        {
            // The answer is an object with empty text, not null, and the log line reports status 0
            // because no HTTP exchange took place.
            var response = Call<WebApiTextResponse>(callback => WebApi.GetTextFromUrl(callback, new Uri(outside).AbsoluteUri))!;
            Assert.Equal("", response.Text);
            Assert.Contains(Log, line => line.EndsWith("returns (0)local file outside the cache", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
