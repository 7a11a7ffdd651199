using Tunova.Engine.Input;

namespace Tunova.Engine;

/// <summary>Every tunable of the engine layer, with its default.</summary>
public sealed record EngineConfig
{
    /// <summary>Frames per second the loop aims for.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Longest frame duration handed to the content, in seconds; a stall (a window drag, a debugger) is cut to this.</summary>
    public float MaxElapsedTime { get; init; } = 0.1f;

    /// <summary>Width of the reference canvas in units; its height follows the window's aspect.</summary>
    public float CanvasWidth { get; init; } = 720f;

    /// <summary>Shortest canvas height; a window wider than this aspect is letterboxed left and right.</summary>
    public float MinCanvasHeight { get; init; } = 1080f;

    /// <summary>Tallest canvas height; a window taller than this aspect is letterboxed top and bottom.</summary>
    public float MaxCanvasHeight { get; init; } = 1600f;

    /// <summary>Window size in pixels when none is asked for.</summary>
    public int DefaultWindowWidth { get; init; } = 540;

    /// <summary>Window size in pixels when none is asked for.</summary>
    public int DefaultWindowHeight { get; init; } = 960;

    /// <summary>Distance in canvas units a pointer must move before a press becomes a drag (and no longer a click).</summary>
    public float DragThreshold { get; init; } = 12f;

    /// <summary>Canvas units a scroll view moves per wheel notch.</summary>
    public float WheelScrollDistance { get; init; } = 60f;

    /// <summary>Keys that act as touches on the four lanes, left to right.</summary>
    public IReadOnlyList<Key> LaneKeys { get; init; } = [Key.D, Key.F, Key.J, Key.K];

    /// <summary>Touch ids handed to lane keys start here, clear of the mouse (0) and real touches.</summary>
    public int LaneTouchIdBase { get; init; } = 1000;

    /// <summary>Edge length of one glyph atlas page in pixels.</summary>
    public int GlyphAtlasPageSize { get; init; } = 1024;

    /// <summary>Empty pixels around every glyph in the atlas, so filtering never bleeds a neighbour in.</summary>
    public int GlyphPadding { get; init; } = 2;

    /// <summary>Font file used before any platform font, or null to search the platform.</summary>
    public string? FontPath { get; init; }

    /// <summary>Seconds between caret blinks of a focused text input.</summary>
    public float CaretBlinkInterval { get; init; } = 0.5f;

    /// <summary>Fixed frame duration of the headless backend, in seconds.</summary>
    public float HeadlessFrameTime { get; init; } = 1f / 60f;
}
