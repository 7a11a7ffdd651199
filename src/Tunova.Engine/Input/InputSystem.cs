using System.Numerics;

namespace Tunova.Engine.Input;

/// <summary>
/// Turns the backend's device state into the frame's touches: the left mouse button is touch 0, each lane key
/// held is a touch at its lane's centre, and real touches keep their own ids (shifted by one past the mouse).
/// Beside the frame's touches it lists when each touch began and ended (<see cref="InputFrame.TouchEvents"/>), at
/// the times the backend saw the key or button move, so a tap between two frames is not lost.
/// Runs in the input step at the start of each frame.
/// </summary>
public sealed class InputSystem
{
    private readonly EngineConfig config;
    private readonly Dictionary<int, Vector2> previous = [];
    private readonly Dictionary<int, Vector2> current = [];
    private Vector2[] laneCenters = [];
    private bool[] laneKeyDown = [];
    private bool mouseDown;
    private bool wasFocused = true;

    public InputSystem(EngineConfig config)
    {
        this.config = config;
        LaneKeys = config.LaneKeys;
    }

    /// <summary>The input of the frame that is running.</summary>
    public InputFrame Frame { get; } = new();

    /// <summary>Keys acting as lane touches, left to right; the play screen may replace them from the settings.</summary>
    public IReadOnlyList<Key> LaneKeys { get; set; }

    /// <summary>
    /// Sets where the lane keys touch, in canvas units, left to right (the play screen sets them when it lays out
    /// its lanes, and clears them with an empty list when it closes). Without lane centres lane keys are only keys.
    /// </summary>
    public void SetLaneCenters(IReadOnlyList<Vector2> canvasPositions) => laneCenters = [.. canvasPositions];

    /// <summary>Builds <see cref="Frame"/> from the polled state; then clears the raw per-poll events.</summary>
    public void Update(RawInput raw, CanvasViewport viewport)
    {
        var frame = Frame;
        frame.TouchList.Clear();
        frame.Pressed.Clear();
        frame.Pressed.AddRange(raw.KeysPressed);
        frame.Down.Clear();
        frame.Down.UnionWith(raw.KeysDown);
        frame.Characters = raw.Characters.ToString();
        frame.Wheel = raw.Wheel;
        frame.PointerPosition = raw.PointerPosition;
        frame.FocusChanged = raw.Focused != wasFocused;
        frame.Focused = raw.Focused;
        frame.Time = raw.Time;
        wasFocused = raw.Focused;
        AddTouchEvents(raw, viewport);

        current.Clear();
        if (raw.PointerDown && raw.PointerPosition is { } pointer)
        {
            current[0] = pointer;
        }
        for (var lane = 0; lane < LaneKeys.Count && lane < laneCenters.Length; lane++)
        {
            if (raw.KeysDown.Contains(LaneKeys[lane]))
            {
                current[config.LaneTouchIdBase + lane] = viewport.CanvasToPixel(laneCenters[lane]);
            }
        }
        foreach (var (id, position) in raw.Touches)
        {
            current[id + 1] = position;
        }

        foreach (var (id, position) in raw.Touches)
        {
            if (!previous.ContainsKey(id + 1))
            {
                frame.TouchEventList.Add(new TouchEvent(id + 1, position, true, raw.Time));
            }
        }
        foreach (var (id, position) in previous)
        {
            if (id > 0 && !IsLaneTouch(id) && !current.ContainsKey(id))
            {
                frame.TouchEventList.Add(new TouchEvent(id, position, false, raw.Time));
            }
        }

        foreach (var (id, position) in current)
        {
            var phase = !previous.TryGetValue(id, out var before) ? TouchPhase.Began
                : before == position ? TouchPhase.Stationary
                : TouchPhase.Moved;
            frame.TouchList.Add(new Touch(id, position, phase));
        }
        foreach (var (id, position) in previous)
        {
            if (!current.ContainsKey(id))
            {
                frame.TouchList.Add(new Touch(id, position, TouchPhase.Ended));
            }
        }
        previous.Clear();
        foreach (var (id, position) in current)
        {
            previous[id] = position;
        }
        raw.ClearEvents();
    }

    private bool IsLaneTouch(int id) => id >= config.LaneTouchIdBase && id < config.LaneTouchIdBase + laneKeyDown.Length;

    // The mouse and the lane keys at the times the backend saw them move, then whatever the held state says
    // changed without a dated event (a backend that only reports state, or lane centres that went away).
    private void AddTouchEvents(RawInput raw, CanvasViewport viewport)
    {
        var events = Frame.TouchEventList;
        events.Clear();
        if (laneKeyDown.Length != LaneKeys.Count)
        {
            Array.Resize(ref laneKeyDown, LaneKeys.Count);
        }
        var pointer = raw.PointerPosition ?? Vector2.Zero;
        foreach (var e in raw.KeyEvents)
        {
            if (e.Key == Key.None)
            {
                if (e.IsDown != mouseDown && (raw.PointerPosition != null || !e.IsDown))
                {
                    mouseDown = e.IsDown;
                    events.Add(new TouchEvent(0, pointer, e.IsDown, e.Time));
                }
                continue;
            }
            for (var lane = 0; lane < laneKeyDown.Length; lane++)
            {
                if (LaneKeys[lane] == e.Key && laneKeyDown[lane] != e.IsDown && (lane < laneCenters.Length || !e.IsDown))
                {
                    laneKeyDown[lane] = e.IsDown;
                    events.Add(new TouchEvent(config.LaneTouchIdBase + lane, LaneCentre(lane, viewport), e.IsDown, e.Time));
                }
            }
        }
        var mouseNow = raw.PointerDown && raw.PointerPosition != null;
        if (mouseNow != mouseDown)
        {
            mouseDown = mouseNow;
            events.Add(new TouchEvent(0, pointer, mouseNow, raw.Time));
        }
        for (var lane = 0; lane < laneKeyDown.Length; lane++)
        {
            var now = lane < laneCenters.Length && raw.KeysDown.Contains(LaneKeys[lane]);
            if (now != laneKeyDown[lane])
            {
                laneKeyDown[lane] = now;
                events.Add(new TouchEvent(config.LaneTouchIdBase + lane, LaneCentre(lane, viewport), now, raw.Time));
            }
        }
    }

    private Vector2 LaneCentre(int lane, CanvasViewport viewport) =>
        lane < laneCenters.Length ? viewport.CanvasToPixel(laneCenters[lane]) : Vector2.Zero;
}
