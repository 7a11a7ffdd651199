using System.Numerics;

namespace Tunova.Engine;

/// <summary>
/// Where the reference canvas sits in the window: its size in units, the pixels per unit and the letterbox offset.
/// Pixel positions have their origin at the window's lower-left corner, y upwards, like canvas units.
/// </summary>
public sealed class CanvasViewport
{
    private readonly EngineConfig config;

    public CanvasViewport(EngineConfig config)
    {
        this.config = config;
        Resize(config.DefaultWindowWidth, config.DefaultWindowHeight);
    }

    /// <summary>Window size in pixels.</summary>
    public Vector2 WindowSize { get; private set; }

    /// <summary>Canvas size in units: the configured width, and a height that follows the window's aspect within limits.</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; }

    /// <summary>Pixel position of the canvas's lower-left corner (non-zero when letterboxed).</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Raised after a resize changed the canvas size or scale.</summary>
    public event Action? Changed;

    /// <summary>Fits the canvas into a window of the given pixel size; returns whether anything changed.</summary>
    public bool Resize(int windowWidth, int windowHeight)
    {
        var width = Math.Max(1, windowWidth);
        var height = Math.Max(1, windowHeight);
        var canvasHeight = Math.Clamp(config.CanvasWidth * height / width, config.MinCanvasHeight, config.MaxCanvasHeight);
        var canvas = new Vector2(config.CanvasWidth, canvasHeight);
        var scale = MathF.Min(width / canvas.X, height / canvas.Y);
        var offset = new Vector2(MathF.Round((width - canvas.X * scale) / 2), MathF.Round((height - canvas.Y * scale) / 2));
        var window = new Vector2(width, height);
        if (canvas == CanvasSize && scale == Scale && offset == Offset && window == WindowSize)
        {
            return false;
        }
        WindowSize = window;
        CanvasSize = canvas;
        Scale = scale;
        Offset = offset;
        Changed?.Invoke();
        return true;
    }

    public Vector2 PixelToCanvas(Vector2 pixel) => (pixel - Offset) / Scale;

    public Vector2 CanvasToPixel(Vector2 canvas) => canvas * Scale + Offset;
}
