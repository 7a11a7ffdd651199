namespace Tunova.Server.Demo.Music;

/// <summary>Where kick, snare and hats fall in a bar.</summary>
public enum DrumGroove
{
    /// <summary>Kick on every beat, clap on two and four, open hats off the beat.</summary>
    FourOnFloor,

    /// <summary>Kick on one and three, snare on two and four.</summary>
    Backbeat,

    /// <summary>Syncopated kick with ghost snares.</summary>
    Breakbeat,

    /// <summary>Snare on three only, lazy kick.</summary>
    HalfTime,

    /// <summary>Fast two-step: kick on one and the "and" of three.</summary>
    TwoStep,
}
