using Tunova.Engine.Backend;
using Tunova.Engine.Graphics;
using Tunova.Engine.Input;

namespace Tunova.Engine.Headless;

/// <summary>
/// A backend without a window: a fixed-size canvas, a clock that moves a fixed step per frame, and an input queue
/// that tests fill. Textures keep only their size and pixels; nothing is uploaded.
/// </summary>
public sealed class HeadlessBackend(int width = 540, int height = 960, float frameTime = 1f / 60f) : IBackend
{
    private readonly RawInput pending = new();
    private int frames;

    public (int Width, int Height) WindowSize { get; set; } = (width, height);

    public Rect SafeArea { get; set; } = new(0, 0, width, height);

    public bool ShouldClose { get; set; }

    /// <summary>Frame count × the fixed frame time.</summary>
    public double Time => frames * (double)frameTime;

    public IClipboard Clipboard { get; } = new MemoryClipboard();

    /// <summary>The device state the next poll reports; tests change it between frames.</summary>
    public RawInput Devices => pending;

    public void SetTargetFrameRate(int framesPerSecond)
    {
    }

    /// <summary>
    /// Moves a key (or, as <see cref="Key.None"/>, the mouse button) at a time of its own, which the next poll
    /// reports; <paramref name="time"/> lies between the last poll's <see cref="Time"/> and the next one's.
    /// </summary>
    public void QueueKey(Key key, bool isDown, double time)
    {
        pending.KeyEvents.Add(new KeyEvent(key, isDown, time));
        if (key == Key.None)
        {
            pending.PointerDown = isDown;
        }
        else if (isDown)
        {
            pending.KeysDown.Add(key);
        }
        else
        {
            pending.KeysDown.Remove(key);
        }
    }

    public void PollInput(RawInput input)
    {
        input.Time = Time;
        input.KeyEvents.AddRange(pending.KeyEvents);
        input.PointerPosition = pending.PointerPosition;
        input.PointerDown = pending.PointerDown;
        input.Focused = pending.Focused;
        input.KeysDown.Clear();
        input.KeysDown.UnionWith(pending.KeysDown);
        input.KeysPressed.AddRange(pending.KeysPressed);
        input.Characters.Append(pending.Characters);
        input.Wheel += pending.Wheel;
        input.Touches.Clear();
        input.Touches.AddRange(pending.Touches);
        pending.ClearEvents();
    }

    public void Render(DrawList list, CanvasViewport viewport) => frames++;

    public void Dispose()
    {
    }
}
