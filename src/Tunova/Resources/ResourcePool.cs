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
/// <see cref="POOL_SIZE_AUDIO"/> clips. An address whose download failed answers null at once until its back-off has
/// passed (<see cref="FIRST_RETRY_SECONDS"/>, doubling with each failure in a row up to <see cref="LAST_RETRY_SECONDS"/>),
/// then is downloaded again: a brief network fault leaves nothing unplayable for the rest of the run.
/// Frame thread only; downloads run on <see cref="WebApi.Runner"/>.
/// </summary>
public static class ResourcePool
{
    public const int POOL_SIZE_TEXTURE = 70;

    public const int POOL_SIZE_AUDIO = 2;

    /// <summary>Seconds a failed address waits before its first retry.</summary>
    public const double FIRST_RETRY_SECONDS = 2;

    /// <summary>The longest wait between retries of an address that keeps failing.</summary>
    public const double LAST_RETRY_SECONDS = 60;

    private static State S => GameServices.Current.Resources;


    /// <summary>Where failures are logged for the operator; the composition root sets the application log.</summary>
    public static ILogger Logger { get => GameServices.Current.ResourceLogger; set => GameServices.Current.ResourceLogger = value; }

    /// <summary>The clock of the back-off; the composition root or a test sets the frame loop's.</summary>
    public static TimeProvider Clock { get => S.Clock; set => S.Clock = value; }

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
        if (url is null || IsBackingOff(url))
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
    /// failed within its back-off, or a negative <paramref name="fileSize"/>, which starts nothing and leaves the handler waiting).
    /// </summary>
    public static IProgressing? GetAudioClip(string? url, AudioClipLoadedHandler onLoaded, long fileSize)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (url is null || IsBackingOff(url))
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
    /// never called), and forgets the waiting handlers and the failures. The pool lives for the whole run;
    /// tests start each case from an empty one.
    /// </summary>
    public static void Clear()
    {
        S.Textures.Clear();
        S.AudioClips.Clear();
        S.Failures.Clear();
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
        Record(url, texture is not null, "picture");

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
        Record(url, clip is not null, "audio clip");

        S.AudioClips.Deliver(url, clip, Logger);
    }

    private static bool IsBackingOff(string url) =>
        S.Failures.TryGetValue(url, out var failure) && S.Clock.GetUtcNow() < failure.RetryAt;

    // The download's own failure (transport, status or undecodable bytes) is in the web client's log lines before this one.
    private static void Record(string url, bool arrived, string kind)
    {
        if (arrived)
        {
            S.Failures.Remove(url);
            return;
        }
        var count = S.Failures.TryGetValue(url, out var before) ? before.Count + 1 : 1;
        var wait = Math.Min(FIRST_RETRY_SECONDS * Math.Pow(2, count - 1), LAST_RETRY_SECONDS);
        S.Failures[url] = (count, S.Clock.GetUtcNow().AddSeconds(wait));
        Logger.LogWarning("ResourcePool: the {Kind} of {Address} could not be loaded ({Failures} in a row); it is asked for again after {Seconds} s",
            kind, LogAddress(url), count, wait);
    }

    /// <summary>What the pool holds for one game.</summary>
    internal sealed class State
    {
        public ResourceShelf<Texture> Textures { get; } = new("picture", POOL_SIZE_TEXTURE, texture => texture.Dispose());

        public ResourceShelf<IAudioClip> AudioClips { get; } = new("audio clip", POOL_SIZE_AUDIO, clip => clip.Dispose());

        /// <summary>Addresses whose last download failed: how many times in a row, and when they may be tried again.</summary>
        public Dictionary<string, (int Count, DateTimeOffset RetryAt)> Failures { get; } = new(StringComparer.Ordinal);

        public TimeProvider Clock { get; set; } = TimeProvider.System;
    }
}
