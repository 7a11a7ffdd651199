using System.Numerics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Input;
using Tunova.Engine.Views;

namespace Tunova.Engine.Headless;

/// <summary>
/// The test kit: a frame loop on the headless backend, stepped with a fixed frame time, driven like a player
/// (click, touch, drag, type, press keys) by view paths, and read back (text, colour, visibility, rectangle).
/// Paths are names from the canvas root down, "popup/ok".
/// </summary>
public sealed class HeadlessHost
{
    private readonly float frameTime;

    public HeadlessHost(EngineConfig? config = null, Font? font = null, int width = 540, int height = 960)
    {
        var c = config ?? new EngineConfig();
        frameTime = c.HeadlessFrameTime;
        Backend = new HeadlessBackend(width, height, frameTime);
        Loop = new FrameLoop(Backend, c, font);
    }

    public HeadlessBackend Backend { get; }

    public FrameLoop Loop { get; }

    public CanvasRoot Root => Loop.Root;

    /// <summary>Runs frames of the fixed frame time.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(frameTime);
        }
    }

    /// <summary>Runs as many fixed frames as make up <paramref name="seconds"/> (rounded up).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / frameTime - 1e-4f));

    /// <summary>The view at a path; fails with the first missing name.</summary>
    public View Get(string path)
    {
        View current = Root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.Find(name)
                ?? throw new InvalidOperationException($"no view \"{name}\" under \"{current.Path}\" (looking for \"{path}\"); children: {string.Join(", ", current.Children.Select(c => c.Name))}");
        }
        return current;
    }

    public T Get<T>(string path) where T : View =>
        Get(path) as T ?? throw new InvalidOperationException($"the view at \"{path}\" is a {Get(path).GetType().Name}, not a {typeof(T).Name}");

    /// <summary>Presses and releases the mouse on the middle of a view, a frame each.</summary>
    public void Click(string path) => Click(Centre(path));

    /// <summary>Presses and releases the mouse at a canvas point, a frame each.</summary>
    public void Click(Vector2 canvasPoint)
    {
        PointerDown(canvasPoint);
        PointerUp();
    }

    /// <summary>Holds the mouse down at a canvas point for a frame.</summary>
    public void PointerDown(Vector2 canvasPoint)
    {
        Backend.Devices.PointerPosition = Loop.Viewport.CanvasToPixel(canvasPoint);
        Backend.Devices.PointerDown = true;
        Step();
    }

    /// <summary>Moves the (held) mouse to a canvas point for a frame.</summary>
    public void PointerMove(Vector2 canvasPoint)
    {
        Backend.Devices.PointerPosition = Loop.Viewport.CanvasToPixel(canvasPoint);
        Step();
    }

    /// <summary>Releases the mouse for a frame.</summary>
    public void PointerUp()
    {
        Backend.Devices.PointerDown = false;
        Step();
    }

    /// <summary>Puts finger <paramref name="id"/> of the touch screen down on the middle of a view, for a frame; it stays down until <see cref="TouchUp"/>.</summary>
    public void TouchDown(string path, int id)
    {
        var touches = Backend.Devices.Touches;
        touches.RemoveAll(t => t.Id == id);
        touches.Add((id, Loop.Viewport.CanvasToPixel(Centre(path))));
        Step();
    }

    /// <summary>Lifts finger <paramref name="id"/>, for a frame.</summary>
    public void TouchUp(int id)
    {
        Backend.Devices.Touches.RemoveAll(t => t.Id == id);
        Step();
    }

    /// <summary>Drags from a view's middle by <paramref name="delta"/> canvas units over <paramref name="frames"/> frames, then releases.</summary>
    public void Drag(string path, Vector2 delta, int frames = 10, bool release = true)
    {
        var start = Centre(path);
        PointerDown(start);
        for (var i = 1; i <= frames; i++)
        {
            PointerMove(start + delta * i / frames);
        }
        if (release)
        {
            PointerUp();
        }
    }

    /// <summary>Turns the wheel over a view for a frame.</summary>
    public void Scroll(string path, float notches)
    {
        Backend.Devices.PointerPosition = Loop.Viewport.CanvasToPixel(Centre(path));
        Backend.Devices.Wheel = notches;
        Step();
    }

    /// <summary>Types characters in one frame.</summary>
    public void Type(string text)
    {
        Backend.Devices.Characters.Append(text);
        Step();
    }

    /// <summary>Presses a key (with modifiers held) for one frame, then releases all of them.</summary>
    public void Press(Key key, params Key[] modifiers)
    {
        Backend.Devices.KeysDown.UnionWith(modifiers);
        Backend.Devices.KeysDown.Add(key);
        Backend.Devices.KeysPressed.Add(key);
        Step();
        Backend.Devices.KeysDown.Remove(key);
        Backend.Devices.KeysDown.ExceptWith(modifiers);
    }

    /// <summary>Holds a key down from the next frame on, until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key)
    {
        Backend.Devices.KeysDown.Add(key);
        Backend.Devices.KeysPressed.Add(key);
    }

    public void ReleaseKey(Key key) => Backend.Devices.KeysDown.Remove(key);

    /// <summary>The shown text (markup removed) of a text view, or of the text input at the path.</summary>
    public string TextOf(string path) => Get(path) switch
    {
        Text t => t.PlainText,
        TextInput input => input.Value,
        var v => throw new InvalidOperationException($"the view at \"{path}\" is a {v.GetType().Name} and shows no text"),
    };

    /// <summary>The colour of the graphic at the path.</summary>
    public Color ColorOf(string path) => Get<Graphic>(path).Color;

    /// <summary>Whether the view is shown: active in the hierarchy and not made transparent by its colour or a group.</summary>
    public bool IsVisible(string path)
    {
        var view = Get(path);
        if (!view.ActiveInHierarchy)
        {
            return false;
        }
        var alpha = view is Graphic g ? g.Color.A : 1f;
        for (var v = view; v != null; v = v.Parent)
        {
            alpha *= v.CanvasGroup?.Alpha ?? 1f;
        }
        return alpha > 0;
    }

    /// <summary>The view's bounding rectangle in canvas units.</summary>
    public Rect RectOf(string path) => Get(path).CanvasRect;

    private Vector2 Centre(string path)
    {
        var view = Get(path);
        var r = view.Rect;
        return Vector2.Transform(r.Center, view.LocalToCanvas);
    }
}
