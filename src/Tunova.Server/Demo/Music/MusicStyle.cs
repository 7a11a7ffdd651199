namespace Tunova.Server.Demo.Music;

/// <summary>The sound of one demo song.</summary>
/// <param name="RootPitch">MIDI pitch of the key's root in the lead's octave (60 = middle C).</param>
/// <param name="Swing">Delay of the off-beat eighths, as a share of an eighth (0 = straight).</param>
/// <param name="Busyness">0..1: how often the lead plays eighths and sixteenths instead of long notes.</param>
public sealed record MusicStyle(
    DrumGroove Groove,
    BassPattern Bass,
    Waveform BassWave,
    Waveform LeadWave,
    ScaleKind Scale,
    int RootPitch,
    double Swing,
    double Busyness);
