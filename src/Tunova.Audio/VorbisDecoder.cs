/*
 * Adapts NVorbis to IPcmDecoder, with the reader owning the stream over the clip's bytes and
 * closing it on Dispose.
 */
using NVorbis;

namespace Tunova.Audio;

/// <summary>Ogg Vorbis through NVorbis.</summary>
internal sealed class VorbisDecoder : IPcmDecoder
{
    private readonly VorbisReader reader;

    public VorbisDecoder(byte[] bytes)
    {
        reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
    }

    public int Channels => reader.Channels;

    public int SampleRate => reader.SampleRate;

    /// <summary>
    /// A negative total becomes 0, the value for an unknown length.
    /// </summary>
    public long DeclaredFrameCount => Math.Max(0, reader.TotalSamples);

    /// <summary>
    /// The count is rounded down to whole frames: 1001 becomes 1000 in stereo.
    /// </summary>
    public int Read(float[] buffer, int offset, int count) => reader.ReadSamples(buffer, offset, count - count % Channels);

    public void Dispose() => reader.Dispose();
}
