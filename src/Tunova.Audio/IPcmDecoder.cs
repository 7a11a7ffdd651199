namespace Tunova.Audio;

/// <summary>One open clip being decoded to interleaved float samples, in order.</summary>
internal interface IPcmDecoder : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Frames the headers announce; 0 when they do not say.</summary>
    long DeclaredFrameCount { get; }

    /// <summary>Reads up to <paramref name="count"/> samples (whole frames); 0 at the end.</summary>
    int Read(float[] buffer, int offset, int count);
}
