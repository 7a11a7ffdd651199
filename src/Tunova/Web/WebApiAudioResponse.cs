using Tunova.Engine.Audio;

namespace Tunova.Web;

/// <summary>A downloaded sound: its raw bytes and the clip the audio device made of them.</summary>
public sealed class WebApiAudioResponse : WebApiResponse
{
    /// <summary>The clip; null while no <see cref="WebApiHelper.AudioDevice"/> is set (only the bytes arrive then).</summary>
    public IAudioClip? AudioClip { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>Only a 200 answer that is a sound counts: an error page or a broken file must never pass for it (nor be cached).</summary>
    public override void DataReceived(WebApiTransfer request)
    {
        if (request.ResponseCode != 200)
        {
            throw new InvalidDataException($"the download answered {request.ResponseCode}");
        }

        Bytes = request.Data ?? [];
        if (WebApiHelper.AudioDevice is { } device)
        {
            var clip = device.LoadClip(Bytes, request.Url);
            AudioClip = clip.Value ?? throw new InvalidDataException(clip.Error);
        }
    }
}
