namespace Tunova.Audio;

/// <summary>
/// One clip of any supported container, chosen by sniffing its bytes, read in order as blocks
/// of interleaved float samples. Pure, not thread-safe: one reader per task. Memory beyond the
/// bytes is the decoder's own few frames, so a long track can be read without holding it decoded.
/// </summary>
public sealed class AudioStreamReader : IDisposable
{
    private readonly IPcmDecoder decoder;

    private AudioStreamReader(IPcmDecoder decoder, AudioFormat format)
    {
        this.decoder = decoder;
        Format = format;
    }

    public AudioFormat Format { get; }

    public int Channels => decoder.Channels;

    /// <summary>Frames per second.</summary>
    public int SampleRate => decoder.SampleRate;

    /// <summary>Frames the headers announce; 0 when they do not say.</summary>
    public long DeclaredFrameCount => decoder.DeclaredFrameCount;

    /// <summary>
    /// Opens the clip and reads its headers; bad bytes give a failed result, never an exception. Headers outside
    /// <see cref="AudioLimits"/> are refused before any buffer is sized from them.
    /// </summary>
    public static AudioResult<AudioStreamReader> Open(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
        {
            return AudioResult<AudioStreamReader>.Failure("The clip is empty.");
        }
        var format = AudioFormatSniffer.Sniff(bytes);
        if (format == AudioFormat.Unknown)
        {
            return AudioResult<AudioStreamReader>.Failure("The clip is not WAV, Ogg Vorbis or MP3 audio.");
        }
        IPcmDecoder? decoder = null;
        try
        {
            decoder = format switch
            {
                AudioFormat.Wav => new WavDecoder(bytes),
                AudioFormat.Ogg => new VorbisDecoder(bytes),
                _ => new Mp3Decoder(bytes),
            };
            // The codecs read their headers whole; nothing is sized from them before this.
            AudioHeaderException.ThrowIfOutOfRange(format, decoder.Channels, decoder.SampleRate);
            return AudioResult<AudioStreamReader>.Success(new AudioStreamReader(decoder, format));
        }
        catch (AudioHeaderException e)
        {
            decoder?.Dispose();
            return AudioResult<AudioStreamReader>.Failure(e.Message, isHeaderRefused: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            decoder?.Dispose();
            return AudioResult<AudioStreamReader>.Failure(DamagedMessage(format, e));
        }
    }

    /// <summary>
    /// Reads up to <paramref name="count"/> samples (whole frames) into the buffer; 0 at the end.
    /// Damaged data met on the way throws <see cref="InvalidDataException"/> with a text for the log.
    /// </summary>
    public int Read(float[] buffer, int offset, int count)
    {
        try
        {
            return decoder.Read(buffer, offset, count);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The third-party decoders report damaged data with many kinds of exception.
            throw new InvalidDataException(DamagedMessage(Format, e), e);
        }
    }

    public void Dispose() => decoder.Dispose();

    private static string DamagedMessage(AudioFormat format, Exception e) => $"The {format} clip could not be decoded: {e.Message}";
}
