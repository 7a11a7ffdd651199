namespace Tunova.Ingame;

/// <summary>The options of one play, built once from the player's settings when the play screen opens. Immutable.</summary>
public sealed class IngameEnvironment
{
    public const float SPEED_MIN = 500;
    public const float SPEED_MAX = 3000;

    /// <summary>Option flags; a test asks whether every bit of the mask is set (<see cref="HasOption"/>).</summary>
    [Flags]
    public enum GameOptions
    {
        NONE = 0,
        GENERAL_USE_VIBRATION = 1,
        COMPLIMENT_TEXT = 2,
        GENERAL_EDGE_EXPANSION = 4,
        GRAPHIC_VFX_HIT = 8,
        GRAPHIC_ANIM_HEART = 16,
        GRAPHIC_ANIM_GRADELINE = 32,
        GRAPHIC_ANIM_GRADETEXT = 64,
        GRAPHIC_ANIM_SCORETEXT = 128,
        GRAPHIC_ANIM_LANE = 256,
        GRAPHIC_VFX_NOTEKILL = 512,
        GENERAL_ESCAPE_PAUSE = 1024,
        /// <summary>The engine plays by itself and no result is sent.</summary>
        SPECIAL_TESTMODE = 2048,
        GRAPHIC_SDR_DISTORTION = 4096,
        GRAPHIC_ANIM_BACKOVER = 8192,
        GRAPHIC_VFX_EFFECTOR = 16384,
        GRAPHIC_BAR = 32768,
        GRAPHIC_PRESET_LIGHT = 0,
        GRAPHIC_PRESET_DEFAULT = GRAPHIC_VFX_HIT | GRAPHIC_ANIM_HEART | GRAPHIC_ANIM_GRADELINE | GRAPHIC_ANIM_GRADETEXT
            | GRAPHIC_ANIM_SCORETEXT | GRAPHIC_ANIM_LANE | GRAPHIC_VFX_NOTEKILL | GRAPHIC_ANIM_BACKOVER | GRAPHIC_BAR,
        GRAPHIC_PRESET_HEAVY = GRAPHIC_PRESET_DEFAULT | GRAPHIC_SDR_DISTORTION,
        DEFAULT = GRAPHIC_PRESET_DEFAULT | GENERAL_USE_VIBRATION | GENERAL_ESCAPE_PAUSE,
    }

    /// <param name="speed">Drop speed in layout units per second, clamped to 500..3000.</param>
    /// <param name="gradeLineY">Height of the grade line above the highway's bottom, layout units.</param>
    /// <param name="sync">Offset between the play clock and the audio, seconds; positive delays the audio.</param>
    public IngameEnvironment(float speed, float gradeLineY, float sync, GameOptions options)
    {
        Speed = Math.Clamp(speed, SPEED_MIN, SPEED_MAX);
        GradeLineY = gradeLineY;
        Sync = sync;
        Options = options;
    }

    /// <summary>Drop speed, layout units per second, 500..3000.</summary>
    public float Speed { get; }

    /// <summary>Height of the grade line above the highway's bottom: 250 or 400.</summary>
    public float GradeLineY { get; }

    /// <summary>Timing offset, seconds; positive delays the audio.</summary>
    public float Sync { get; }

    public GameOptions Options { get; }

    /// <summary>True when every bit of <paramref name="flag"/> is set.</summary>
    public bool HasOption(GameOptions flag) => (Options & flag) == flag;
}
