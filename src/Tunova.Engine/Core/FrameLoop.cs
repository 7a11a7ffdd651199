using System.Numerics;
using Tunova.Engine.Backend;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Input;
using Tunova.Engine.Reactive;
using Tunova.Engine.Resources;
using Tunova.Engine.Views;

namespace Tunova.Engine;

/// <summary>
/// The one frame loop. Each frame, in this order: poll input (and route pointers to views), advance the clock
/// (R3 timers fire, tickers such as audio update), run due routines (and R3 frame work), step the content and
/// the views' updates, step tweens and late updates, lay out dirty views, draw. Single-threaded.
/// </summary>
public sealed class FrameLoop
{
    private readonly RawInput raw = new();
    private double lastTime = double.NaN;
    // Written by Quit, which an operator's stop signal may call from another thread.
    private volatile bool quit;

    public FrameLoop(IBackend backend, EngineConfig? config = null, Font? defaultFont = null)
    {
        Backend = backend;
        Config = config ?? new EngineConfig();
        DefaultFont = defaultFont;
        Viewport = new CanvasViewport(Config);
        Input = new InputSystem(Config);
        Pointer = new PointerRouter(Config);
        Root = new CanvasRoot(this);
        var (w, h) = backend.WindowSize;
        Viewport.Resize(w, h);
        Root.SetCanvasSize(Viewport.CanvasSize);
        backend.SetTargetFrameRate(Config.TargetFrameRate);
    }

    public EngineConfig Config { get; }

    public IBackend Backend { get; }

    public EngineClock Clock { get; } = new();

    public CanvasViewport Viewport { get; }

    public InputSystem Input { get; }

    public PointerRouter Pointer { get; }

    /// <summary>The root of the view tree, the size of the canvas.</summary>
    public CanvasRoot Root { get; }

    /// <summary>Font of texts that set none; null when no font was found (texts then stay empty).</summary>
    public Font? DefaultFont { get; set; }

    public ResourceRegistry Resources { get; } = new();

    /// <summary>R3 time driven by this loop's clock.</summary>
    public FrameTimeProvider TimeProvider { get; } = new();

    /// <summary>R3 frames driven by this loop.</summary>
    public FrameLoopFrameProvider FrameProvider { get; } = new();

    /// <summary>Called each frame right after the clock advances (the audio device registers here).</summary>
    public List<IFrameTicker> Tickers { get; } = [];

    /// <summary>The content stepped each frame (the game's shell), or null.</summary>
    public IFrameStep? Content { get; set; }

    /// <summary>The list drawn last frame, for inspection by tests and tools.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The display's safe area in canvas units.</summary>
    public Rect SafeArea
    {
        get
        {
            var area = Backend.SafeArea;
            var min = Viewport.PixelToCanvas(area.Min);
            var max = Viewport.PixelToCanvas(area.Max);
            return Rect.FromMinMax(Vector2.Max(min, Vector2.Zero), Vector2.Min(max, Viewport.CanvasSize));
        }
    }

    /// <summary>
    /// The frame being run (from its first step on, before the clock counts it), or the last one between frames;
    /// a routine started during a frame first resumes in the next one, whichever step started it.
    /// </summary>
    public long RunningFrame { get; private set; }

    /// <summary>Ends <see cref="Run"/> after the current frame; safe to call from any thread.</summary>
    public void Quit() => quit = true;

    /// <summary>Runs frames until the window closes or <see cref="Quit"/> is called.</summary>
    public void Run()
    {
        while (!quit && !Backend.ShouldClose)
        {
            RunFrame();
        }
    }

    /// <summary>Runs one frame; without <paramref name="elapsedTime"/> its duration is measured on the backend's clock.</summary>
    public void RunFrame(float? elapsedTime = null)
    {
        RunningFrame = Clock.FrameCount + 1;
        var now = Backend.Time;
        var dt = elapsedTime ?? (double.IsNaN(lastTime) ? 1f / Math.Max(1, Config.TargetFrameRate) : (float)(now - lastTime));
        lastTime = now;
        dt = Math.Clamp(dt, 0f, Config.MaxElapsedTime);

        Backend.PollInput(raw);
        var (w, h) = Backend.WindowSize;
        var scale = Viewport.Scale;
        if (Viewport.Resize(w, h))
        {
            Root.SetCanvasSize(Viewport.CanvasSize);
            if (Viewport.Scale != scale)
            {
                DefaultFont?.Atlas.Clear();
            }
        }
        Input.Update(raw, Viewport);
        try
        {
            Pointer.Route(Input.Frame, Root, Viewport);
        }
        catch (Exception e)
        {
            Log.Error(e, "error while routing input");
        }

        Clock.Advance(dt);
        // From the summed clock, not per frame, so rounding of frame durations never drifts the timers.
        TimeProvider.AdvanceTo(TimeSpan.FromTicks((long)Math.Round(Clock.Time * TimeSpan.TicksPerSecond)));
        for (var i = 0; i < Tickers.Count; i++)
        {
            try
            {
                Tickers[i].Update(dt);
            }
            catch (Exception e)
            {
                Log.Error(e, "error in the frame ticker {Ticker}", Tickers[i].GetType().Name);
            }
        }

        Root.VisitActive(RunningFrame, static (view, frame) => view.StepRoutines(frame));
        FrameProvider.Run();

        try
        {
            Content?.Step(dt);
        }
        catch (Exception e)
        {
            Log.Error(e, "error in the content step");
        }
        Root.VisitActive(dt, UpdateView);

        Root.VisitActive(dt, static (view, t) => view.StepTweens(t));
        Root.VisitActive(dt, LateUpdateView);

        Root.VisitActive(0, static (view, _) => view.EnsureLayout());

        DrawList.Clear();
        TreeRenderer.Render(Root, DrawList, new DrawContext(1f, Viewport.Scale, DefaultFont, Clock.Time));
        Backend.Render(DrawList, Viewport);
    }

    private static void UpdateView(View view, float elapsedTime)
    {
        try
        {
            view.Update(elapsedTime);
        }
        catch (Exception e)
        {
            Log.Error(e, "error in Update of {View}", view);
        }
    }

    private static void LateUpdateView(View view, float elapsedTime)
    {
        try
        {
            view.LateUpdate(elapsedTime);
        }
        catch (Exception e)
        {
            Log.Error(e, "error in LateUpdate of {View}", view);
        }
    }
}
