namespace Tunova.Engine.Audio;

/// <summary>
/// Decodes clip bytes of any supported container, chosen by sniffing the bytes. Pure and
/// thread-safe: a caller may run it in a task. Bad bytes give a failed result, never an exception.
/// </summary>
public static class AudioDecoder
{
    private const int BLOCK_SAMPLES = 16384;

    /// <summary>Decodes the whole clip to interleaved float samples.</summary>
    public static AudioResult<PcmAudio> Decode(byte[] bytes) => Run(bytes, (decoder, _) =>
    {
        // Headers can lie about the length, so the first guess is bounded by the size of the bytes.
        long capacity = Math.Max(BLOCK_SAMPLES, Math.Min(decoder.DeclaredFrameCount * decoder.Channels, bytes.Length * 8L));
        var samples = new float[capacity - capacity % decoder.Channels];
        int count = 0;
        int read;
        while ((read = decoder.Read(samples, count, Math.Min(BLOCK_SAMPLES, samples.Length - count))) > 0)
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
        return AudioResult<PcmAudio>.Success(new PcmAudio(samples, decoder.Channels, decoder.SampleRate));
    });

    /// <summary>
    /// Reads the clip's shape from its headers and decodes its first block to prove that it
    /// decodes, without decoding it all: a long compressed track takes seconds to decode whole.
    /// </summary>
    public static AudioResult<AudioClipInfo> ReadInfo(byte[] bytes) => Run(bytes, (decoder, format) =>
    {
        var block = new float[BLOCK_SAMPLES];
        int read = decoder.Read(block, 0, block.Length);
        if (read == 0)
        {
            return AudioResult<AudioClipInfo>.Failure("The clip contains no audio samples.");
        }
        long frames = decoder.DeclaredFrameCount;
        if (frames <= 0)
        {
            // The headers do not say: count by decoding.
            long samples = read;
            while ((read = decoder.Read(block, 0, block.Length)) > 0)
            {
                samples += read;
            }
            frames = samples / decoder.Channels;
        }
        return AudioResult<AudioClipInfo>.Success(new AudioClipInfo(format, decoder.Channels, decoder.SampleRate, frames));
    });

    private static AudioResult<T> Run<T>(byte[] bytes, Func<IPcmDecoder, AudioFormat, AudioResult<T>> use)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
        {
            return AudioResult<T>.Failure("The clip is empty.");
        }
        var format = AudioFormatSniffer.Sniff(bytes);
        if (format == AudioFormat.Unknown)
        {
            return AudioResult<T>.Failure("The clip is not WAV, Ogg Vorbis or MP3 audio.");
        }
        try
        {
            using IPcmDecoder decoder = format switch
            {
                AudioFormat.Wav => new WavDecoder(bytes),
                AudioFormat.Ogg => new VorbisDecoder(bytes),
                _ => new Mp3Decoder(bytes),
            };
            if (decoder.Channels < 1 || decoder.SampleRate < 1)
            {
                return AudioResult<T>.Failure($"The {format} clip has {decoder.Channels} channels at {decoder.SampleRate} Hz.");
            }
            return use(decoder, format);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The third-party decoders report damaged data with many kinds of exception.
            return AudioResult<T>.Failure($"The {format} clip could not be decoded: {e.Message}");
        }
    }
}
