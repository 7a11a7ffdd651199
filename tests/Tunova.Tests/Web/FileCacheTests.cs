using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.Web;

public sealed class FileCacheTests : WebState
{
    private static readonly byte[] picture = [0x89, 0x50, 0x4E, 0x47, 1, 2, 3];

    [Fact]
    public void SecondDownloadReadsTheCachedFileAndDoesNotRewriteIt()
    {
        Server.Answer = _ => new TestServer.Reply(200, Bytes: picture);
        var url = Server.BaseUrl + "cover.png";
        var first = Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, url))!;
        var path = WebApi.CACHE_PATH + WebApi.HashString(url);
        var written = File.GetLastWriteTimeUtc(path);
        File.SetLastWriteTimeUtc(path, written.AddMinutes(-5));

        var second = Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, url))!;

        Assert.Single(Server.Requests);
        Assert.Equal(picture, first.Bytes);
        Assert.Equal(picture, second.Bytes);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void AudioGoesThroughTheSameCache()
    {
        Server.Answer = _ => new TestServer.Reply(200, Bytes: [0x49, 0x44, 0x33]);
        var url = Server.BaseUrl + "song.mp3";
        Call<WebApiAudioResponse>(callback => WebApi.GetAudiofromUrl(callback, url));
        Call<WebApiAudioResponse>(callback => WebApi.GetAudiofromUrl(callback, url));

        Assert.Single(Server.Requests);
        Assert.True(File.Exists(WebApi.CACHE_PATH + WebApi.HashString(url)));
    }

    [Fact]
    public void FailedDownloadGivesNullAndLeavesNoFile()
    {
        var url = Server.BaseUrl + "cover.png";
        Server.Dispose();

        Assert.Null(Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, url)));
        Assert.False(File.Exists(WebApi.CACHE_PATH + WebApi.HashString(url)));
    }

    [Fact]
    public void ErrorPageIsNotTakenForThePicture()
    {
        Server.Answer = _ => new TestServer.Reply(404, "<html>not found</html>");
        var url = Server.BaseUrl + "missing.png";

        Assert.Null(Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, url)));
        Assert.Equal(2, Server.Requests.Count);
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
        Assert.Equal("A9993E364706816ABA3E25717850C26C9CD0D89D", WebApi.HashString("abc"));
    }

    [Fact]
    public void DecoderTurnsTheBytesIntoTheEnginesObject()
    {
        Server.Answer = _ => new TestServer.Reply(200, Bytes: picture);
        WebApiHelper.MediaDecoder = new LengthDecoder();
        try
        {
            var response = Call<WebApiTextureResponse>(callback => WebApi.GetTexturefromUrl(callback, Server.BaseUrl + "a.png"))!;
            Assert.Equal(picture.Length, response.Texture);
        }
        finally
        {
            WebApiHelper.MediaDecoder = null;
        }
    }

    [Fact]
    public void UndecodableFileGivesNullAndIsNotCached()
    {
        Server.Answer = _ => new TestServer.Reply(200, "plain text");
        WebApiHelper.MediaDecoder = new LengthDecoder();
        var url = Server.BaseUrl + "broken.mp3";
        try
        {
            Assert.Null(Call<WebApiAudioResponse>(callback => WebApi.GetAudiofromUrl(callback, url)));
            Assert.False(File.Exists(WebApi.CACHE_PATH + WebApi.HashString(url)));
        }
        finally
        {
            WebApiHelper.MediaDecoder = null;
        }
    }

    [Fact]
    public void LocalFilesOutsideTheCacheAreNeverRead()
    {
        var outside = Path.GetTempFileName();
        File.WriteAllText(outside, "private");
        try
        {
            var response = Call<WebApiTextResponse>(callback => WebApi.GetTextFromUrl(callback, new Uri(outside).AbsoluteUri))!;
            Assert.Equal("", response.Text);
            Assert.Contains(Log, line => line.EndsWith("returns (0)local file outside the cache", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>"Decodes" a picture into its length; sounds must start with an ID3 tag.</summary>
    private sealed class LengthDecoder : IMediaDecoder
    {
        public object DecodeTexture(byte[] bytes) => bytes.Length;

        public object DecodeAudio(byte[] bytes) => bytes.AsSpan().StartsWith("ID3"u8) ? bytes.Length : throw new InvalidDataException("not a sound");
    }
}
