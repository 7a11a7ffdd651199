using Tunova.Engine.Graphics;
using Tunova.Engine.Input;

namespace Tunova.Engine.Backend;

/// <summary>
/// What the frame loop needs from a platform: a window (or none), its input, a clock, drawing and the clipboard.
/// Every member is called on the frame thread. See Backend.md for the contract in full.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Window size in pixels.</summary>
    (int Width, int Height) WindowSize { get; }

    /// <summary>The part of the window not covered by notches or bars, in pixels from the lower-left corner.</summary>
    Rect SafeArea { get; }

    /// <summary>True once the player asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Monotonic seconds since the backend started.</summary>
    double Time { get; }

    IClipboard Clipboard { get; }

    /// <summary>Frames per second the backend paces <see cref="Render"/> to; 0 for no pacing.</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Fills <paramref name="input"/> with the device state now and the events since the last poll.</summary>
    void PollInput(RawInput input);

    /// <summary>
    /// Draws the frame's list and presents it: uploads a texture without a <see cref="Texture.Handle"/>, applies a
    /// texture's <see cref="Texture.DirtyRegion"/>, replays quads and clips in order, then waits for pacing. A list
    /// that <see cref="DrawList.DrawsLike"/> the one last presented may be left undrawn (the window keeps it).
    /// </summary>
    void Render(DrawList list, CanvasViewport viewport);
}
