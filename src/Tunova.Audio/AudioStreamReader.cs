namespace Tunova.Audio;

/// <summary>
/// One clip of any supported container, chosen by sniffing its bytes, read in order as blocks
/// of interleaved float samples. Pure, not thread-safe: one reader per task. Opened on a stream,
/// it reads the stream as it decodes and holds only the codec's few frames and a small read
/// block, so a long track is read without holding its file or its decoded audio.
/// </summary>
public sealed class AudioStreamReader : IDisposable
{
    private readonly IPcmDecoder decoder;
    private readonly Stream? owned;

    private AudioStreamReader(IPcmDecoder decoder, AudioFormat format, Stream? owned)
    {
        this.decoder = decoder;
        this.owned = owned;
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
        var stream = new MemoryStream(bytes, writable: false);
        var opened = Open(stream, ownsStream: true);
        if (!opened.Succeeded)
        {
            stream.Dispose();
        }
        return opened;
    }

    /// <summary>
    /// Opens the clip on a readable, seekable stream positioned at its start, as <see cref="Open(byte[])"/> does. The
    /// stream stays the caller's: dispose it after the reader.
    /// </summary>
    /// <param name="preferMono">
    /// For a caller that mixes the channels anyway: a codec that can mix them more cheaply while decoding (MP3) gives
    /// one channel; <see cref="Channels"/> tells what is given.
    /// </param>
    public static AudioResult<AudioStreamReader> Open(Stream stream, bool preferMono = false) => Open(stream, ownsStream: false, preferMono);

    private static AudioResult<AudioStreamReader> Open(Stream stream, bool ownsStream, bool preferMono = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var head = new byte[UnsupportedAudio.HEAD_BYTES];
        int length;
        try
        {
            length = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            stream.Seek(-length, SeekOrigin.Current);
        }
        catch (IOException e)
        {
            return AudioResult<AudioStreamReader>.Failure($"The clip could not be read: {e.Message}");
        }
        if (length == 0)
        {
            return AudioResult<AudioStreamReader>.Failure("The clip is empty.");
        }
        if (UnsupportedAudio.Name(head.AsSpan(0, length)) is { } unsupported)
        {
            return AudioResult<AudioStreamReader>.Failure(UnsupportedAudio.Refusal(unsupported), isHeaderRefused: true);
        }
        var format = AudioFormatSniffer.Sniff(head.AsSpan(0, length));
        if (format == AudioFormat.Unknown)
        {
            return AudioResult<AudioStreamReader>.Failure("The clip is not WAV, Ogg Vorbis or MP3 audio.");
        }
        IPcmDecoder? decoder = null;
        try
        {
            decoder = format switch
            {
                AudioFormat.Wav => new WavDecoder(stream),
                AudioFormat.Ogg => new VorbisDecoder(stream),
                _ => new Mp3Decoder(stream, preferMono),
            };
            // The codecs read their headers whole; nothing is sized from them before this.
            AudioHeaderException.ThrowIfOutOfRange(format, decoder.Channels, decoder.SampleRate);
            return AudioResult<AudioStreamReader>.Success(new AudioStreamReader(decoder, format, ownsStream ? stream : null));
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

    public void Dispose()
    {
        decoder.Dispose();
        owned?.Dispose();
    }

    private static string DamagedMessage(AudioFormat format, Exception e) => $"The {format} clip could not be decoded: {e.Message}";
}
