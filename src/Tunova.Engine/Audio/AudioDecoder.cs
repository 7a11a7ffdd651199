using Tunova.Audio;

namespace Tunova.Engine.Audio;

/// <summary>
/// Decodes clip bytes of any supported container, chosen by sniffing the bytes. Pure and
/// thread-safe: a caller may run it in a task. Bad bytes give a failed result, never an exception.
/// </summary>
public static class AudioDecoder
{
    private const int BLOCK_SAMPLES = 16384;

    /// <summary>Decodes the whole clip to interleaved float samples.</summary>
    public static AudioResult<PcmAudio> Decode(byte[] bytes) => Run(bytes, reader =>
    {
        // Headers can lie about the length, so the first guess is bounded by the size of the bytes.
        long capacity = Math.Max(BLOCK_SAMPLES, Math.Min(reader.DeclaredFrameCount * reader.Channels, bytes.Length * 8L));
        var samples = new float[capacity - capacity % reader.Channels];
        int count = 0;
        int read;
        while ((read = reader.Read(samples, count, Math.Min(BLOCK_SAMPLES, samples.Length - count))) > 0)
        {
            count += read;
            if (count == samples.Length)
            {
                Array.Resize(ref samples, samples.Length * 2);
            }
        }
        if (count == 0)
        {
            return AudioResult<PcmAudio>.Failure("The clip contains no audio samples.");
        }
        Array.Resize(ref samples, count);
        return AudioResult<PcmAudio>.Success(new PcmAudio(samples, reader.Channels, reader.SampleRate));
    });

    /// <summary>
    /// Reads the clip's shape from its headers and decodes its first block to prove that it
    /// decodes, without decoding it all: a long compressed track takes seconds to decode whole.
    /// </summary>
    public static AudioResult<AudioClipInfo> ReadInfo(byte[] bytes) => Run(bytes, reader =>
    {
        var block = new float[BLOCK_SAMPLES];
        int read = reader.Read(block, 0, block.Length);
        if (read == 0)
        {
            return AudioResult<AudioClipInfo>.Failure("The clip contains no audio samples.");
        }
        long frames = reader.DeclaredFrameCount;
        if (frames <= 0)
        {
            // The headers do not say: count by decoding.
            long samples = read;
            while ((read = reader.Read(block, 0, block.Length)) > 0)
            {
                samples += read;
            }
            frames = samples / reader.Channels;
        }
        return AudioResult<AudioClipInfo>.Success(new AudioClipInfo(reader.Format, reader.Channels, reader.SampleRate, frames));
    });

    private static AudioResult<T> Run<T>(byte[] bytes, Func<AudioStreamReader, AudioResult<T>> use)
        where T : class
    {
        var opened = AudioStreamReader.Open(bytes);
        if (!opened.Succeeded)
        {
            return AudioResult<T>.Failure(opened.Error);
        }
        using var reader = opened.Value;
        try
        {
            return use(reader);
        }
        catch (InvalidDataException e)
        {
            return AudioResult<T>.Failure(e.Message);
        }
    }
}
