using System.Numerics;

namespace Tunova.Engine.Input;

/// <summary>
/// Turns the backend's device state into the frame's touches: the left mouse button is touch 0, each lane key
/// held is a touch at its lane's centre, and real touches keep their own ids (shifted by one past the mouse).
/// Runs in the input step at the start of each frame.
/// </summary>
public sealed class InputSystem
{
    private readonly EngineConfig config;
    private readonly Dictionary<int, Vector2> previous = [];
    private readonly Dictionary<int, Vector2> current = [];
    private Vector2[] laneCenters = [];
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
        wasFocused = raw.Focused;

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
}
