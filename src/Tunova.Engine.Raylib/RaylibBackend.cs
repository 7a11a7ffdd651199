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
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    private readonly RaylibShaders shaders;
    private readonly Stack<Rectangle> scissors = new();
    private string? screenshotPath;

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
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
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
        Log.Info($"graphics: window {width}×{height} open");
    }

    public bool IsWindowOpen { get; private set; }

    public (int Width, int Height) WindowSize => (GetScreenWidth(), GetScreenHeight());

    public Rect SafeArea => new(0, 0, GetScreenWidth(), GetScreenHeight());

    public bool ShouldClose => WindowShouldClose();

    public double Time => GetTime();

    public IClipboard Clipboard { get; } = new RaylibClipboard();

    /// <summary>Raised after a requested screenshot was written (true) or failed (false).</summary>
    public event Action<string, bool>? ScreenshotTaken;

    /// <summary>Writes the next drawn frame to a PNG file at <paramref name="path"/> (a full path or relative to the working folder).</summary>
    public void RequestScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    public void SetTargetFrameRate(int framesPerSecond) => SetTargetFPS(framesPerSecond);

    public void PollInput(RawInput input)
    {
        var height = GetScreenHeight();
        var mouse = GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        input.PointerDown = IsMouseButtonDown(MouseButton.Left);
        input.Focused = IsWindowFocused();
        input.KeysDown.Clear();
        foreach (var (code, key) in RaylibKeys.Pairs)
        {
            if (IsKeyDown(code))
            {
                input.KeysDown.Add(key);
            }
        }
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if (RaylibKeys.Map.TryGetValue((KeyboardKey)code, out var key))
            {
                input.KeysPressed.Add(key);
            }
        }
        foreach (var code in RaylibKeys.Repeating)
        {
            if (IsKeyPressedRepeat(code))
            {
                input.KeysPressed.Add(RaylibKeys.Map[code]);
            }
        }
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            input.Characters.Append(char.ConvertFromUtf32(c));
        }
        input.Wheel += GetMouseWheelMove();
    }

    public void Render(DrawList list, CanvasViewport viewport)
    {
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
        EndDrawing();
    }

    public void Dispose()
    {
        if (!IsWindowOpen)
        {
            return;
        }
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
            Log.Error($"graphics: cannot write the screenshot \"{path}\": {e.Message}");
        }
        finally
        {
            UnloadImage(image);
        }
        Log.Info(ok ? $"graphics: screenshot written to \"{path}\"" : $"graphics: the screenshot \"{path}\" could not be written");
        ScreenshotTaken?.Invoke(path, ok);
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
