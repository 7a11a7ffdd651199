using NLayer;

namespace Tunova.Audio;

/// <summary>MPEG audio through NLayer, which also steps over a leading ID3 tag.</summary>
internal sealed class Mp3Decoder : IPcmDecoder
{
    private readonly MpegFile file;

    public Mp3Decoder(byte[] bytes)
        : this(new MemoryStream(bytes, writable: false))
    {
    }

    /// <param name="stream">Read as the frames are decoded; stays the caller's.</param>
    /// <param name="mono">Mix the channels while decoding: a third less work than decoding both for the caller to mix.</param>
    public Mp3Decoder(Stream stream, bool mono = false)
    {
        file = new MpegFile(stream);
        if (mono)
        {
            file.StereoMode = StereoMode.DownmixToMono;
        }
    }

    public int Channels => file.Channels;

    public int SampleRate => file.SampleRate;

    // NLayer counts the length in bytes of decoded float samples, found by walking the frame headers.
    public long DeclaredFrameCount => file.Length / (sizeof(float) * Channels);

    public int Read(float[] buffer, int offset, int count) => file.ReadSamples(buffer, offset, count - count % Channels);

    public void Dispose() => file.Dispose();
}
