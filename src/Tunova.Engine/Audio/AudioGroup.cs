namespace Tunova.Engine.Audio;

/// <summary>The mixer group a player is routed to; each has its own volume in <see cref="AudioMixer"/>.</summary>
public enum AudioGroup
{
    /// <summary>Background music, previews and the track of a play.</summary>
    Music,

    /// <summary>Button sounds, the countdown and other effects.</summary>
    Effects,
}
