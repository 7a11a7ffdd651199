using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tunova.Engine.Backend;
using Tunova.Engine.Graphics;
using Tunova.Engine.Input;
using static Raylib_cs.Raylib;

namespace Tunova.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable raylib window with the canvas letterboxed in it, keyboard, mouse and wheel
/// input, the system clipboard, and drawing of the frame's list with textures, scissor clips, shaders and blend
/// modes. Create it on the process's main thread and use it only there.
/// Keys and the mouse button are dated by the read that saw them change, so a press is judged at its own time and a
/// tap shorter than a frame is not lost: on an X display a reader thread sleeps on the display's connection and takes
/// each key with the server's own time (<see cref="X11KeyReader"/>), whatever the frame is doing; elsewhere the backend paces the frames itself and
/// reads the devices about every millisecond between them instead of sleeping in raylib. Times are on the monotonic
/// clock of <see cref="Stopwatch"/>, the one other processes of the machine read too.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    // Below this much time left before a frame is due the loop polls without sleeping, since a sleep of 1 ms overruns.
    private const double SPIN_SECONDS = 0.0015;

    // A frame drawn like the last one is not drawn again, but no more than this long, so that a window uncovered by
    // another (whose picture the system did not keep) shows again soon.
    private const double REDRAW_SECONDS = 0.5;

    private readonly RaylibShaders shaders;
    private readonly Stack<Rectangle> scissors = new();
    private readonly RawInput sampled = new();
    private readonly HashSet<KeyboardKey> pressedNow = [];
    private readonly X11KeyReader? keyReader;
    private readonly HashSet<Key> readerKeys = [];
    private readonly List<KeyEvent> carried = [];
    private readonly DrawList drawn = new();
    private (int Width, int Height, float Scale, Vector2 Offset, bool Focused) drawnWindow;
    private double drawnAt = double.NegativeInfinity;
    private bool reportedPointerDown;
    private double framePeriod;
    private double nextFrameAt;
    private string? screenshotPath;
    private bool closeRequested;

    public RaylibBackend(int width, int height, string title)
    {
        // Raylib crashes rather than failing when it finds no display, so look first.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("no display was found (DISPLAY is not set); start the game on a desktop or under xvfb-run");
        }
        SetTraceLogCallback(&RaylibLog.Write);
        // No vertical sync: a swap that waits for the display would leave the keys unread meanwhile.
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(width, height, title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("the game window could not be opened (is a display available?)");
        }
        IsWindowOpen = true;
        SetWindowMinSize(240, 320);
        // Escape is the game's back key, never a request to close the window.
        SetExitKey(KeyboardKey.Null);
        shaders = new RaylibShaders();
        keyReader = X11KeyReader.TryStart(Now);
        if (keyReader != null)
        {
            readerKeys.UnionWith(keyReader.Keys);
        }
        Log.Info("graphics: window {Width}×{Height} open; keys read {KeyReading}", width, height, keyReader != null ? "as raw X input events with the server's times" : "about every millisecond between frames");
    }

    public bool IsWindowOpen { get; private set; }

    /// <summary>Frames a second at most, whatever the game asks for; 0 for no cap.</summary>
    public int FrameRateCap { get; set; }

    /// <summary>Raised for every key and mouse-button change as it is read, with its time (for measuring input).</summary>
    public event Action<KeyEvent>? KeyChanged;

    public (int Width, int Height) WindowSize => (GetScreenWidth(), GetScreenHeight());

    public Rect SafeArea => new(0, 0, GetScreenWidth(), GetScreenHeight());

    // raylib's close flag holds only until its next read of the devices, and the backend reads them several times a
    // frame: it is kept from the read that saw it.
    public bool ShouldClose => closeRequested;

    public double Time => Now();

    public IClipboard Clipboard { get; } = new RaylibClipboard();

    /// <summary>Raised after a requested screenshot was written (true) or failed (false).</summary>
    public event Action<string, bool>? ScreenshotTaken;

    /// <summary>Writes the next drawn frame to a PNG file at <paramref name="path"/> (a full path or relative to the working folder).</summary>
    public void RequestScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    /// <summary>Seconds on the machine's monotonic clock.</summary>
    public static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    // raylib's own pacing sleeps in EndDrawing without reading input; this backend paces the frames itself.
    public void SetTargetFrameRate(int framesPerSecond)
    {
        SetTargetFPS(0);
        var fps = FrameRateCap > 0 && (framesPerSecond <= 0 || framesPerSecond > FrameRateCap) ? FrameRateCap : framesPerSecond;
        framePeriod = fps > 0 ? 1.0 / fps : 0;
    }

    public void PollInput(RawInput input)
    {
        PollInputEvents();
        Sample();
        input.Time = sampled.Time;
        input.PointerPosition = sampled.PointerPosition;
        input.Focused = sampled.Focused;
        input.KeysDown.Clear();
        input.KeysDown.UnionWith(sampled.KeysDown);
        input.KeysPressed.AddRange(sampled.KeysPressed);
        input.PointerDown = TakeKeyEvents(input.KeyEvents);
        input.Characters.Append(sampled.Characters);
        input.Wheel += sampled.Wheel;
        sampled.ClearEvents();
    }

    public void Render(DrawList list, CanvasViewport viewport)
    {
        // A still screen costs a bare window's frame or less: what it shows is shown already.
        var window = (GetScreenWidth(), GetScreenHeight(), viewport.Scale, viewport.Offset, IsWindowFocused());
        var now = Now();
        if (screenshotPath == null && window == drawnWindow && now - drawnAt < REDRAW_SECONDS && list.DrawsLike(drawn))
        {
            WaitForNextFrame();
            return;
        }
        drawn.CopyFrom(list);
        drawnWindow = window;
        drawnAt = now;
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        var height = GetScreenHeight();
        var canvas = viewport.CanvasSize;
        BeginScissor(ToScreen(viewport, new Rect(0, 0, canvas.X, canvas.Y), height));
        var vertices = list.Vertices;
        var commands = list.Commands;
        for (var c = 0; c < commands.Count; c++)
        {
            var command = commands[c];
            switch (command.Kind)
            {
                case DrawCommandKind.Quads:
                    DrawQuads(command, vertices, viewport, height);
                    break;
                case DrawCommandKind.PushClip:
                    BeginScissor(ToScreen(viewport, command.Clip, height));
                    break;
                case DrawCommandKind.PopClip:
                    EndScissor();
                    break;
            }
        }
        EndScissor();
        if (screenshotPath != null)
        {
            SaveScreenshot(screenshotPath);
            screenshotPath = null;
        }
        // EndDrawing also reads the devices, and raylib forgets the keys pressed on every read: take them at once.
        EndDrawing();
        Sample();
        WaitForNextFrame();
    }

    // A click whose press and release both came since the last frame would be no press at all for the views, which
    // see the button once a frame: its release (and what follows it) waits for the next frame, with its own time.
    // Returns whether the button is down for this frame.
    private bool TakeKeyEvents(List<KeyEvent> events)
    {
        events.AddRange(carried);
        carried.Clear();
        var pressed = false;
        var carrying = false;
        foreach (var e in sampled.KeyEvents)
        {
            if (e.Key == Key.None && (carrying || (!e.IsDown && pressed)))
            {
                carrying = true;
                carried.Add(e);
                continue;
            }
            pressed |= e.Key == Key.None && e.IsDown && !reportedPointerDown;
            events.Add(e);
        }
        reportedPointerDown = carrying || sampled.PointerDown;
        return reportedPointerDown;
    }

    // Waits until the next frame is due. The key reader dates keys and the button itself, so with it the thread just
    // sleeps (a frame a millisecond late costs nothing: the play follows the music); without it the devices are read
    // about every millisecond, without sleeping in the last stretch.
    private void WaitForNextFrame()
    {
        if (framePeriod <= 0)
        {
            return;
        }
        var now = Now();
        nextFrameAt = Math.Max(nextFrameAt + framePeriod, now - framePeriod);
        if (keyReader != null)
        {
            if (nextFrameAt > now)
            {
                Thread.Sleep((int)Math.Ceiling((nextFrameAt - now) * 1000));
            }
            return;
        }
        while ((now = Now()) < nextFrameAt)
        {
            if (nextFrameAt - now > SPIN_SECONDS)
            {
                Thread.Sleep(1);
            }
            PollInputEvents();
            Sample();
        }
    }

    // One read of the devices after raylib polled them: changes of keys and of the left button dated now, and the
    // presses, characters, wheel and close request raylib keeps only until its next poll.
    private void Sample()
    {
        closeRequested |= WindowShouldClose();
        var now = Now();
        sampled.Time = now;
        pressedNow.Clear();
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var keyboardKey = (KeyboardKey)code;
            pressedNow.Add(keyboardKey);
            if (RaylibKeys.Map.TryGetValue(keyboardKey, out var key))
            {
                sampled.KeysPressed.Add(key);
            }
        }
        foreach (var code in RaylibKeys.Repeating)
        {
            if (IsKeyPressedRepeat(code))
            {
                sampled.KeysPressed.Add(RaylibKeys.Map[code]);
            }
        }
        var focused = IsWindowFocused();
        TakeReaderChanges(focused, now);
        foreach (var (code, key) in RaylibKeys.Pairs)
        {
            if (readerKeys.Contains(key))
            {
                continue;
            }
            var before = sampled.KeysDown.Contains(key);
            var down = IsKeyDown(code);
            var pressed = pressedNow.Contains(code);
            if (before && (!down || pressed))
            {
                Changed(new KeyEvent(key, false, now));
            }
            if (pressed || (!before && down))
            {
                Changed(new KeyEvent(key, true, now));
            }
            if (pressed && !down)
            {
                // Pressed and let go between two reads: a tap shorter than a millisecond still counts.
                Changed(new KeyEvent(key, false, now));
            }
            if (down)
            {
                sampled.KeysDown.Add(key);
            }
            else
            {
                sampled.KeysDown.Remove(key);
            }
        }
        var mouseDown = IsMouseButtonDown(MouseButton.Left);
        if (keyReader == null && mouseDown != sampled.PointerDown)
        {
            Changed(new KeyEvent(Key.None, mouseDown, now));
            sampled.PointerDown = mouseDown;
        }
        var mouse = GetMousePosition();
        sampled.PointerPosition = new Vector2(mouse.X, GetScreenHeight() - mouse.Y);
        sampled.Focused = focused;
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            sampled.Characters.Append(char.ConvertFromUtf32(c));
        }
        sampled.Wheel += GetMouseWheelMove();
    }

    public void Dispose()
    {
        if (!IsWindowOpen)
        {
            return;
        }
        keyReader?.Dispose();
        shaders.Dispose();
        CloseWindow();
        IsWindowOpen = false;
    }

    private void DrawQuads(in DrawCommand command, IReadOnlyList<DrawVertex> vertices, CanvasViewport viewport, int height)
    {
        if (command.Texture is not { } texture || !RaylibTexture.Sync(this, texture) || texture.Handle is not RaylibTexture gpu)
        {
            return;
        }
        var shader = shaders.Find(command.Material);
        var additive = command.Material?.Blend == Graphics.BlendMode.Additive;
        if (shader is { } s)
        {
            Rlgl.DrawRenderBatchActive();
            BeginShaderMode(s);
            shaders.Apply(command.Material!, s);
        }
        if (additive)
        {
            BeginBlendMode(Raylib_cs.BlendMode.Additive);
        }
        var scale = viewport.Scale;
        var offset = viewport.Offset;
        Rlgl.SetTexture(gpu.Gpu.Id);
        for (var i = command.FirstVertex; i < command.FirstVertex + command.VertexCount; i += 4)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            for (var k = 0; k < 4; k++)
            {
                var v = vertices[i + k];
                Rlgl.Color4ub(ToByte(v.Color.R), ToByte(v.Color.G), ToByte(v.Color.B), ToByte(v.Color.A));
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(offset.X + v.Position.X * scale, height - (offset.Y + v.Position.Y * scale));
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (additive)
        {
            EndBlendMode();
        }
        if (shader != null)
        {
            Rlgl.DrawRenderBatchActive();
            EndShaderMode();
        }
    }

    private void BeginScissor(Rectangle r)
    {
        // Nested clips stay inside the enclosing one, the canvas itself included, so nothing reaches the letterbox.
        if (scissors.TryPeek(out var outer))
        {
            var x0 = MathF.Max(r.X, outer.X);
            var y0 = MathF.Max(r.Y, outer.Y);
            var x1 = MathF.Min(r.X + r.Width, outer.X + outer.Width);
            var y1 = MathF.Min(r.Y + r.Height, outer.Y + outer.Height);
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        scissors.Push(r);
        BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    private void EndScissor()
    {
        scissors.Pop();
        if (scissors.TryPeek(out var r))
        {
            BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        else
        {
            EndScissorMode();
        }
    }

    private void SaveScreenshot(string path)
    {
        // LoadImageFromScreen + ExportImage take the path as given; TakeScreenshot would put it under the working folder.
        var image = LoadImageFromScreen();
        var ok = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            ok = ExportImage(image, path);
        }
        catch (IOException e)
        {
            Log.Error("graphics: cannot write the screenshot \"{Path}\": {Error}", path, e.Message);
        }
        finally
        {
            UnloadImage(image);
        }
        Log.Info(ok ? "graphics: screenshot written to \"{Path}\"" : "graphics: the screenshot \"{Path}\" could not be written", path);
        ScreenshotTaken?.Invoke(path, ok);
    }

    // The reader's changes count only while the window has the focus; losing it lets go of what was held.
    private void TakeReaderChanges(bool focused, double now)
    {
        if (keyReader == null)
        {
            return;
        }
        while (keyReader.TryTake(out var change))
        {
            var held = change.Key == Key.None ? sampled.PointerDown : sampled.KeysDown.Contains(change.Key);
            if (held == change.IsDown || (!focused && change.IsDown))
            {
                continue;
            }
            Changed(change);
            if (change.Key == Key.None)
            {
                sampled.PointerDown = change.IsDown;
            }
            else if (change.IsDown)
            {
                sampled.KeysDown.Add(change.Key);
            }
            else
            {
                sampled.KeysDown.Remove(change.Key);
            }
        }
        if (focused)
        {
            return;
        }
        foreach (var key in readerKeys)
        {
            if (sampled.KeysDown.Remove(key))
            {
                Changed(new KeyEvent(key, false, now));
            }
        }
        if (sampled.PointerDown)
        {
            sampled.PointerDown = false;
            Changed(new KeyEvent(Key.None, false, now));
        }
    }

    private void Changed(KeyEvent e)
    {
        sampled.KeyEvents.Add(e);
        KeyChanged?.Invoke(e);
    }

    private static Rectangle ToScreen(CanvasViewport viewport, Rect clip, int height)
    {
        var min = viewport.CanvasToPixel(clip.Min);
        var max = viewport.CanvasToPixel(clip.Max);
        var x = MathF.Floor(min.X);
        var y = MathF.Floor(height - max.Y);
        return new Rectangle(x, y, MathF.Max(0, MathF.Ceiling(max.X) - x), MathF.Max(0, MathF.Ceiling(height - min.Y) - y));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

}
