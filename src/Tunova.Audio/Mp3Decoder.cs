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
    {
        var info = Mp3InfoFrame.Find(bytes);
        file = new MpegFile(new MemoryStream(info?.Strip(bytes) ?? bytes, writable: false));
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
