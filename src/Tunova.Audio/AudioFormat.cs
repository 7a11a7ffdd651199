namespace Tunova.Audio;

/// <summary>The container of a clip's bytes, as found by <see cref="AudioFormatSniffer"/>.</summary>
public enum AudioFormat
{
    /// <summary>Bytes that are none of the containers below.</summary>
    Unknown,

    /// <summary>RIFF/WAVE; clips made by code count as WAV too.</summary>
    Wav,

    /// <summary>An Ogg stream (Vorbis is the codec decoded).</summary>
    Ogg,

    /// <summary>MPEG audio, with or without a leading ID3v2 tag.</summary>
    Mp3,
}
