using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Tunova.Web.Api;

public static partial class WebApi
{
    /// <summary>
    /// The folder under which downloads are kept; the composition root sets it (the data folder).
    /// By default the user's own cache folder, never a shared temporary one where another account
    /// could plant files that the game would take for its downloads.
    /// </summary>
    public static string CacheRoot
    {
        get => S.CacheRoot ??= DefaultCacheRoot();
        set => S.CacheRoot = value;
    }

    /// <summary>The file cache: a flat folder of downloaded pictures and sounds named by address digest.</summary>
    public static string CACHE_PATH => Path.Combine(CacheRoot, "cache") + Path.DirectorySeparatorChar;

    private static string DefaultCacheRoot()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folder = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : OperatingSystem.IsMacOS() ? Path.Combine(home, "Library", "Caches")
            : Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg ? xdg
            : Path.Combine(home, ".cache");
        return Path.Combine(folder, "Tunova");
    }

    /// <summary>Downloads a text file (no cache, no headers, 600 s, 2 attempts).</summary>
    public static WebApiRequestGetText GetTextFromUrl(Action<WebApiTextResponse?>? callback, string url) =>
        Started(new WebApiRequestGetText(Runner, new WebApiArgsHeader(url), callback, WebApiHelper.FILE_TIMEOUT, WebApiHelper.FILE_RETRY));

    /// <summary>Downloads a picture, from the cache when it holds the address, else from the address; keeps new ones.</summary>
    public static WebApiRequestGetTexture GetTexturefromUrl(Action<WebApiTextureResponse?>? callback, string url)
    {
        var name = HashString(url);
        return Started(new WebApiRequestGetTexture(Runner, new WebApiArgsHeader(Source(name, url)), response =>
        {
            if (response is not null)
            {
                SaveCache(name, response.Bytes);
            }

            callback?.Invoke(response);
        }, WebApiHelper.FILE_TIMEOUT, WebApiHelper.FILE_RETRY));
    }

    /// <summary>Downloads a sound through the cache, as <see cref="GetTexturefromUrl"/> does.</summary>
    public static WebApiRequestGetAudio GetAudiofromUrl(Action<WebApiAudioResponse?>? callback, string url)
    {
        var name = HashString(url);
        return Started(new WebApiRequestGetAudio(Runner, new WebApiArgsHeader(Source(name, url)), response =>
        {
            if (response is not null)
            {
                SaveCache(name, response.Bytes);
            }

            callback?.Invoke(response);
        }, WebApiHelper.FILE_TIMEOUT, WebApiHelper.FILE_RETRY));
    }

    /// <summary>The cache name of an address: the SHA-1 of its UTF-8 bytes as 40 upper-case hex digits.</summary>
    public static string HashString(string text) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    private static string Source(string name, string url) =>
        IsCached(name) ? new Uri(CACHE_PATH + name).AbsoluteUri : url;

    private static bool IsCached(string name) => File.Exists(CACHE_PATH + name);

    /// <summary>Keeps the bytes under the name unless a file of that name exists; a cached file is never rewritten.</summary>
    private static void SaveCache(string name, byte[] bytes)
    {
        var path = CACHE_PATH + name;
        if (File.Exists(path))
        {
            return;
        }

        // Written beside and moved in, so a half-written file never passes for a cached one.
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            Directory.CreateDirectory(CACHE_PATH);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another download of the same address may have moved its copy in first; then all is well.
            File.Delete(temporary);
            if (!File.Exists(path))
            {
                WebLog.Logger.LogWarning("cache write failed for {Name} : {Error}", name, e.Message);
            }
        }
    }
}
