using System.Numerics;
using Tunova.Engine.Views;

namespace Tunova.Engine.Input;

/// <summary>
/// Routes the frame's touches to views: the topmost view under the point that catches pointers (active, not under
/// a group that lets raycasts through, inside every clipping ancestor) is hit, and the nearest handler at or above
/// it receives down, up, click and drag. Lane-key touches are left to the play screen. Runs in the input step.
/// </summary>
public sealed class PointerRouter(EngineConfig config)
{
    private readonly Dictionary<int, Press> presses = [];

    /// <summary>The view with keyboard focus, or null.</summary>
    public IFocusable? Focused { get; private set; }

    /// <summary>Gives or removes keyboard focus.</summary>
    public void SetFocus(IFocusable? focusable)
    {
        if (Focused == focusable)
        {
            return;
        }
        var old = Focused;
        Focused = focusable;
        old?.OnFocusChanged(false);
        focusable?.OnFocusChanged(true);
    }

    public void Route(InputFrame frame, CanvasRoot root, CanvasViewport viewport)
    {
        if (Focused is View { ActiveInHierarchy: false })
        {
            SetFocus(null);
        }
        var touches = frame.TouchList;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Id >= config.LaneTouchIdBase && touch.Id < config.LaneTouchIdBase + config.LaneKeys.Count)
            {
                continue;
            }
            var position = viewport.PixelToCanvas(touch.Position);
            try
            {
                switch (touch.Phase)
                {
                    case TouchPhase.Began:
                        Begin(touch.Id, position, root);
                        break;
                    case TouchPhase.Moved:
                        Move(touch.Id, position);
                        break;
                    case TouchPhase.Ended:
                        End(touch.Id, position, root);
                        break;
                }
            }
            catch (Exception e)
            {
                // A failing click handler must not swallow the other touches of the frame.
                Log.Error(e, "error while handling touch {Touch} ({Phase})", touch.Id, touch.Phase);
            }
        }
        if (frame.Wheel != 0 && frame.PointerPosition is { } pointer)
        {
            var hit = HitTest(root, viewport.PixelToCanvas(pointer));
            hit?.FindInParents<IScrollHandler>()?.OnScroll(frame.Wheel);
        }
        RouteScrollKeys(frame, root, viewport);
    }

    // A focused field keeps its own caret keys; otherwise the nearest list under the pointer that scrolls that way takes them.
    private void RouteScrollKeys(InputFrame frame, CanvasRoot root, CanvasViewport viewport)
    {
        if (Focused != null || frame.PointerPosition is not { } pointer)
        {
            return;
        }
        View? hit = null;
        foreach (var key in frame.KeysPressed)
        {
            if (key is not (Key.Up or Key.Down or Key.PageUp or Key.PageDown or Key.Home or Key.End))
            {
                continue;
            }
            hit ??= HitTest(root, viewport.PixelToCanvas(pointer));
            for (var view = hit; view != null; view = view.Parent)
            {
                if (view is IScrollHandler handler && handler.OnScrollKey(key))
                {
                    break;
                }
            }
        }
    }

    /// <summary>The topmost view at a canvas point that catches pointers, or null.</summary>
    public static View? HitTest(View root, Vector2 point) => Hit(root, point);

    /// <summary>Whether the controls of a view may react: not disabled by a group above it.</summary>
    public static bool IsInteractableInGroups(View view)
    {
        for (var v = view; v != null; v = v.Parent)
        {
            if (v.CanvasGroup is { Interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    private static View? Hit(View view, Vector2 point)
    {
        if (!view.ActiveSelf || view.IsDestroyed || view.CanvasGroup is { BlocksRaycasts: false })
        {
            return null;
        }
        var inside = view.ContainsCanvasPoint(point);
        if (!view.ClipsChildren || inside)
        {
            for (var i = view.ChildCount - 1; i >= 0; i--)
            {
                if (Hit(view.GetChild(i), point) is { } hit)
                {
                    return hit;
                }
            }
        }
        return view.RaycastTarget && inside ? view : null;
    }

    private void Begin(int id, Vector2 position, CanvasRoot root)
    {
        var hit = HitTest(root, position);
        var press = new Press
        {
            Start = position,
            Last = position,
            Handler = hit?.FindInParents<IPointerHandler>(),
            Dragger = hit?.FindInParents<IDragHandler>(),
        };
        presses[id] = press;
        var focusable = hit?.FindInParents<IFocusable>();
        SetFocus(focusable);
        press.Handler?.OnPointerDown(new PointerEvent(id, position, position, Vector2.Zero));
    }

    private void Move(int id, Vector2 position)
    {
        if (!presses.TryGetValue(id, out var press))
        {
            return;
        }
        var delta = position - press.Last;
        press.Last = position;
        var e = new PointerEvent(id, position, press.Start, delta);
        if (!press.Dragging && press.Dragger != null && Vector2.Distance(position, press.Start) >= config.DragThreshold)
        {
            press.Dragging = true;
            press.ClickEligible = false;
            press.Dragger.OnBeginDrag(e);
        }
        if (press.Dragging)
        {
            press.Dragger!.OnDrag(e);
        }
        else if (Vector2.Distance(position, press.Start) >= config.DragThreshold)
        {
            press.ClickEligible = press.ClickEligible && press.Handler is View v && v.ContainsCanvasPoint(position);
        }
    }

    private void End(int id, Vector2 position, CanvasRoot root)
    {
        if (!presses.Remove(id, out var press))
        {
            return;
        }
        if (position != press.Last)
        {
            Move(id, position);
        }
        var e = new PointerEvent(id, position, press.Start, Vector2.Zero);
        if (press.Dragging)
        {
            press.Dragger!.OnEndDrag(e);
        }
        if (press.Handler is View { IsDestroyed: true })
        {
            return;
        }
        press.Handler?.OnPointerUp(e);
        var over = HitTest(root, position)?.FindInParents<IPointerHandler>();
        if (press.ClickEligible && over == press.Handler)
        {
            press.Handler?.OnPointerClick(e);
        }
    }

    private sealed class Press
    {
        public Vector2 Start;
        public Vector2 Last;
        public IPointerHandler? Handler;
        public IDragHandler? Dragger;
        public bool Dragging;
        public bool ClickEligible = true;
    }
}
