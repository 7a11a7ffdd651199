using Tunova.Engine.Graphics;

namespace Tunova.Web;

/// <summary>A downloaded picture: its raw bytes and the texture made from them (decoded off the frame thread).</summary>
public sealed class WebApiTextureResponse : WebApiResponse
{
    public Texture Texture { get; private set; } = null!;

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The decoding step a picture download runs in its task.</summary>
    public static object DecodePicture(byte[] bytes) =>
        ImageDecoder.TryDecode(bytes, out var error) ?? throw new InvalidDataException(error);

    /// <summary>Only a 200 answer that is a picture counts: an error page or a broken file must never pass for it (nor be cached).</summary>
    public override void DataReceived(WebApiTransfer request)
    {
        if (request.ResponseCode != 200)
        {
            throw new InvalidDataException($"the download answered {request.ResponseCode}");
        }

        if (request.Decoded is not DecodedImage image)
        {
            throw new InvalidDataException(request.DecodeError ?? "the picture was not decoded");
        }

        Bytes = request.Data ?? [];
        Texture = image.ToTexture();
    }
}
