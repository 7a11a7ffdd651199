namespace Tunova.Web;

/// <summary>
/// Turns downloaded bytes into the engine's picture and sound objects. The engine backend
/// supplies it; a decoder throws when the bytes are not a picture or a sound it can read.
/// </summary>
public interface IMediaDecoder
{
    /// <summary>A readable texture from encoded image bytes (PNG, JPEG, ...).</summary>
    object DecodeTexture(byte[] bytes);

    /// <summary>An audio clip from encoded sound bytes; the container is found from the bytes.</summary>
    object DecodeAudio(byte[] bytes);
}
