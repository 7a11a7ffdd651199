using Microsoft.Extensions.Logging;
using Tunova.Engine.Audio;
using Tunova.Engine.Graphics;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// The app-wide memory of downloaded pictures and audio clips, by full download address, on top of the facade's
/// file cache. Askers hand in a handler and get the item now (held in memory) or when its one shared download
/// arrives. The least recently used items are released beyond <see cref="POOL_SIZE_TEXTURE"/> pictures and
/// <see cref="POOL_SIZE_AUDIO"/> clips. An address whose download fails is not asked for again in this run.
/// Frame thread only; downloads run on <see cref="WebApi.Runner"/>.
/// </summary>
public static class ResourcePool
{
    public const int POOL_SIZE_TEXTURE = 70;

    public const int POOL_SIZE_AUDIO = 2;

    private static State S => GameServices.Current.Resources;


    /// <summary>Where failures are logged for the operator; the composition root sets the application log.</summary>
    public static ILogger Logger { get => GameServices.Current.ResourceLogger; set => GameServices.Current.ResourceLogger = value; }

    /// <summary>Pictures held in memory now (at most one above <see cref="POOL_SIZE_TEXTURE"/>).</summary>
    public static int TextureCount => S.Textures.Count;

    /// <summary>Clips held in memory now (at most one above <see cref="POOL_SIZE_AUDIO"/>).</summary>
    public static int AudioClipCount => S.AudioClips.Count;

    /// <summary>
    /// Delivers the picture at <paramref name="url"/> to <paramref name="onLoaded"/>: before returning when it is in
    /// memory, else when its download arrives (one download per address, however many ask). A missing or failed
    /// address answers null at once. <paramref name="fileSize"/> is not used for pictures.
    /// </summary>
    public static void GetTexture(string? url, TextureLoadedHandler onLoaded, long fileSize)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (url is null || S.ObsoleteFiles.Contains(url))
        {
            onLoaded(null);
            return;
        }

        S.Textures.Wait(url, texture => onLoaded(texture));
        if (S.Textures.IsRequesting(url))
        {
            return;
        }

        if (S.Textures.TryGet(url, out var held))
        {
            S.Textures.Touch(url);
            S.Textures.Deliver(url, held, Logger);
            return;
        }

        S.Textures.Requested(url, WebApi.GetTexturefromUrl(response => TextureArrived(url, response), url));
    }

    /// <summary>
    /// Delivers the audio clip at <paramref name="url"/> as <see cref="GetTexture"/> does a picture. Returns the
    /// download this call started, for a progress bar, or null when none was started (held, already in flight,
    /// failed before, or a negative <paramref name="fileSize"/>, which starts nothing and leaves the handler waiting).
    /// </summary>
    public static IProgressing? GetAudioClip(string? url, AudioClipLoadedHandler onLoaded, long fileSize)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (url is null || S.ObsoleteFiles.Contains(url))
        {
            onLoaded(null);
            return null;
        }

        S.AudioClips.Wait(url, clip => onLoaded(clip));
        if (S.AudioClips.IsRequesting(url))
        {
            return null;
        }

        if (S.AudioClips.TryGet(url, out var held))
        {
            S.AudioClips.Deliver(url, held, Logger);
            S.AudioClips.Touch(url);
            return null;
        }

        if (!DiskCheck.CheckSize(fileSize))
        {
            return null;
        }

        var request = WebApi.GetAudiofromUrl(response => AudioArrived(url, response), url);
        S.AudioClips.Requested(url, request);
        return request;
    }

    /// <summary>
    /// Empties the pool: releases every held picture and clip, stops the downloads in flight (their handlers are
    /// never called), and forgets the waiting handlers and the failed addresses. The pool lives for the whole run;
    /// tests start each case from an empty one.
    /// </summary>
    public static void Clear()
    {
        S.Textures.Clear();
        S.AudioClips.Clear();
        S.ObsoleteFiles.Clear();
    }

    /// <summary>An address fit for the log: without its query or fragment, which may carry signed values.</summary>
    internal static string LogAddress(string url)
    {
        var end = url.AsSpan().IndexOfAny('?', '#');
        return end < 0 ? url : url[..end];
    }

    private static void TextureArrived(string url, WebApiTextureResponse? response)
    {
        var texture = response?.Texture;
        S.Textures.Arrived(url, texture, Logger);
        if (texture is null)
        {
            Failed(url, "picture");
        }

        S.Textures.Deliver(url, texture, Logger);
    }

    private static void AudioArrived(string url, WebApiAudioResponse? response)
    {
        var clip = response?.AudioClip;
        if (response is not null && clip is null)
        {
            Logger.LogError("ResourcePool: no audio device is set, so the sound of {Address} cannot be played", LogAddress(url));
        }

        S.AudioClips.Arrived(url, clip, Logger);
        if (clip is null)
        {
            Failed(url, "audio clip");
        }

        S.AudioClips.Deliver(url, clip, Logger);
    }

    // The download's own failure (transport, status or undecodable bytes) is in the web client's log lines before this one.
    private static void Failed(string url, string kind)
    {
        S.ObsoleteFiles.Add(url);
        Logger.LogWarning("ResourcePool: the {Kind} of {Address} could not be loaded; it is not asked for again in this run", kind, LogAddress(url));
    }

    /// <summary>What the pool holds for one game.</summary>
    internal sealed class State
    {
        public ResourceShelf<Texture> Textures { get; } = new("picture", POOL_SIZE_TEXTURE, texture => texture.Dispose());

        public ResourceShelf<IAudioClip> AudioClips { get; } = new("audio clip", POOL_SIZE_AUDIO, clip => clip.Dispose());

        public HashSet<string> ObsoleteFiles { get; } = new(StringComparer.Ordinal);
    }
}
