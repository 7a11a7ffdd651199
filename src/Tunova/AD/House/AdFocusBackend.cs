using Tunova.Engine;
using Tunova.Engine.Backend;
using Tunova.Engine.Graphics;
using Tunova.Engine.Input;

namespace Tunova.AD;

/// <summary>
/// The window as the game sees it while a house advert is on screen: the advert has the focus, as an advert's own
/// window would, so the input system reports the window unfocused (the play screen pauses) and the keyboard goes to
/// the advert alone: the back key closes it, no other key reaches the game. The mouse still reaches the advert, which
/// covers everything. Wrap the platform's backend with it when the frame loop is made.
/// </summary>
public sealed class AdFocusBackend(IBackend inner, Func<HouseAdOverlay?> shownAdvert) : IBackend
{
    public (int Width, int Height) WindowSize => inner.WindowSize;

    public Rect SafeArea => inner.SafeArea;

    public bool ShouldClose => inner.ShouldClose;

    public double Time => inner.Time;

    public IClipboard Clipboard => inner.Clipboard;

    public void SetTargetFrameRate(int framesPerSecond) => inner.SetTargetFrameRate(framesPerSecond);

    public void PollInput(RawInput input)
    {
        inner.PollInput(input);
        if (shownAdvert() is not { } advert)
        {
            return;
        }

        input.Focused = false;
        var back = input.KeysPressed.Contains(Key.Escape);
        input.KeysPressed.Clear();
        input.KeysDown.Clear();
        input.Characters.Clear();
        if (back)
        {
            advert.Close();
        }
    }

    public void Render(DrawList list, CanvasViewport viewport) => inner.Render(list, viewport);

    public void Dispose() => inner.Dispose();
}
