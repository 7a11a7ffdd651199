using NLayer;

namespace Tunova.Audio;

/// <summary>
/// MPEG audio through NLayer, which also steps over a leading ID3 tag. NLayer reads an Info frame's delay itself but
/// leaves the decoder's own delay in, so it is given the file without that frame and the lead and padding the frame
/// declares are trimmed here, as the game's player trims them (<see cref="Mp3InfoFrame"/>).
/// </summary>
internal sealed class Mp3Decoder : IPcmDecoder
{
    private readonly MpegFile file;
    private readonly long declaredFrames;
    private int leadSamples;
    private long remainingSamples;

    public Mp3Decoder(byte[] bytes)
        : this(new MemoryStream(bytes, writable: false))
    {
    }

    /// <param name="stream">Seekable, at the file's start; read as the frames are decoded; stays the caller's.</param>
    /// <param name="mono">Mix the channels while decoding: a third less work than decoding both for the caller to mix.</param>
    public Mp3Decoder(Stream stream, bool mono = false)
    {
        var info = Mp3InfoFrame.Find(stream);
        // Starting after the Info frame also steps over the ID3 tag before it, which NLayer would skip anyway.
        file = new MpegFile(info is null ? stream : new StreamTail(stream, stream.Position + info.Offset + info.Length));
        if (mono)
        {
            file.StereoMode = StereoMode.DownmixToMono;
        }
        leadSamples = (info?.LeadFrames ?? 0) * Channels;
        // NLayer counts the length in bytes of decoded float samples, found by walking the frame headers.
        declaredFrames = info is { FrameCount: > 0 } ? info.FrameCount : Math.Max(0, file.Length / (sizeof(float) * Channels) - (info?.LeadFrames ?? 0));
        remainingSamples = info is { FrameCount: > 0 } ? info.FrameCount * Channels : long.MaxValue;
    }

    public int Channels => file.Channels;

    public int SampleRate => file.SampleRate;

    public long DeclaredFrameCount => declaredFrames;

    public int Read(float[] buffer, int offset, int count)
    {
        count -= count % Channels;
        while (leadSamples > 0)
        {
            int skipped = file.ReadSamples(buffer, offset, Math.Min(count, leadSamples));
            if (skipped == 0)
            {
                return 0;
            }
            leadSamples -= skipped;
        }
        int read = file.ReadSamples(buffer, offset, (int)Math.Min(count, remainingSamples));
        remainingSamples -= read;
        return read;
    }

    public void Dispose() => file.Dispose();
}
