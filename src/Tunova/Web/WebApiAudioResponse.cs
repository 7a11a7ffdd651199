namespace Tunova.Web;

/// <summary>A downloaded sound: its raw bytes and, once a decoder is set, the decoded clip.</summary>
public sealed class WebApiAudioResponse : WebApiResponse
{
    /// <summary>The decoded clip, or null while no <see cref="WebApiHelper.MediaDecoder"/> is set.</summary>
    public object? AudioClip { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>Only a 200 answer is a file: an error page must never pass for the picture or sound (nor be cached).</summary>
    public override void DataReceived(WebApiTransfer request)
    {
        if (request.ResponseCode != 200)
        {
            throw new InvalidDataException($"the download answered {request.ResponseCode}");
        }

        Bytes = request.Data ?? [];
        AudioClip = WebApiHelper.MediaDecoder?.DecodeAudio(Bytes);
    }
}
