namespace Tunova.Web;

/// <summary>A downloaded picture: its raw bytes and, once a decoder is set, the decoded texture.</summary>
public sealed class WebApiTextureResponse : WebApiResponse
{
    /// <summary>The decoded picture, or null while no <see cref="WebApiHelper.MediaDecoder"/> is set.</summary>
    public object? Texture { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>Only a 200 answer is a file: an error page must never pass for the picture or sound (nor be cached).</summary>
    public override void DataReceived(WebApiTransfer request)
    {
        if (request.ResponseCode != 200)
        {
            throw new InvalidDataException($"the download answered {request.ResponseCode}");
        }

        Bytes = request.Data ?? [];
        Texture = WebApiHelper.MediaDecoder?.DecodeTexture(Bytes);
    }
}
