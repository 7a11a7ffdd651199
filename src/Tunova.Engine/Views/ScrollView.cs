using System.Numerics;
using Tunova.Engine.Input;

namespace Tunova.Engine.Views;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past an edge and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A clipped viewport over a larger <see cref="Content"/> view, moved by dragging (with inertia and an elastic
/// edge), by the wheel and by the scrolling keys under the pointer (Up, Down, Page Up, Page Down, Home, End). The
/// viewport is this view's own rectangle. Movement runs in the late step.
/// </summary>
public class ScrollView : View, IDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;
    private bool scrolling;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Rect viewBounds;
    private Rect contentBounds;
    private Rect previousViewBounds;
    private Rect previousContentBounds;
    private Vector2 previousPosition;

    public ScrollView(string name = "") : base(name)
    {
        ClipsChildren = true;
        RaycastTarget = true;
        Content = Add(new View("Content")
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = Vector2.Zero,
        });
    }

    /// <summary>The view that moves; children go here. Its size is the scrollable area.</summary>
    public View Content { get; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds (roughly) the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag ends.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of its speed the content keeps after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch; null takes the engine's setting.</summary>
    public float? ScrollSensitivity { get; set; }

    /// <summary>Units per second the content is moving.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    /// <summary>Raised with the normalized position whenever the content or the viewport moved.</summary>
    public event Action<Vector2>? ValueChanged;

    public event Action<PointerEvent>? BeginDrag;

    public event Action<PointerEvent>? EndDrag;

    /// <summary>Raised after the wheel or a key moved the content, with the movement asked for (before the edges stopped it).</summary>
    public event Action<Vector2>? Scrolled;

    /// <summary>0 shows the content's left (bottom) edge, 1 its right (top) edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>1 at the top of the content, 0 at its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Stops any coasting or spring movement.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    void IDragHandler.OnBeginDrag(in PointerEvent e) => OnBeginDrag(e);

    void IDragHandler.OnDrag(in PointerEvent e) => OnDrag(e);

    void IDragHandler.OnEndDrag(in PointerEvent e) => OnEndDrag(e);

    /// <summary>A drag of this view starts; nested views may hand it on instead.</summary>
    protected virtual void OnBeginDrag(in PointerEvent e)
    {
        UpdateBounds();
        // From where the finger went down, so the content does not lag behind it by the drag threshold.
        pointerStart = ToLocal(e.PressPosition);
        contentStart = Content.AnchoredPosition;
        dragging = true;
        velocity = Vector2.Zero;
        BeginDrag?.Invoke(e);
    }

    protected virtual void OnDrag(in PointerEvent e)
    {
        if (!dragging)
        {
            return;
        }
        UpdateBounds();
        var position = contentStart + (ToLocal(e.Position) - pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            }
            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
            }
        }
        SetContentPosition(position);
    }

    protected virtual void OnEndDrag(in PointerEvent e)
    {
        dragging = false;
        EndDrag?.Invoke(e);
    }

    void IScrollHandler.OnScroll(float notches) => OnScroll(notches);

    /// <summary>The wheel turned over this view; nested views may hand it on instead.</summary>
    protected virtual void OnScroll(float notches)
    {
        // Wheel up shows what is above: the content moves down.
        var delta = Vertical ? new Vector2(0, -notches) : new Vector2(notches, 0);
        ScrollBy(delta * WheelStep);
    }

    bool IScrollHandler.OnScrollKey(Key key)
    {
        if (!Vertical)
        {
            return false;
        }
        UpdateBounds();
        // Content y grows as the view moves down the content: Down and Page Down add, Up and Page Up subtract.
        var page = MathF.Max(WheelStep, viewBounds.Height - WheelStep);
        var far = contentBounds.Height + viewBounds.Height;
        var dy = key switch
        {
            Key.Up => -WheelStep,
            Key.Down => WheelStep,
            Key.PageUp => -page,
            Key.PageDown => page,
            Key.Home => -far,
            Key.End => far,
            _ => 0,
        };
        if (dy == 0)
        {
            return false;
        }
        ScrollBy(new Vector2(0, dy));
        return true;
    }

    /// <summary>Moves the content by <paramref name="delta"/> units at once (stopping at the edges unless unrestricted), as the wheel does.</summary>
    public void ScrollBy(Vector2 delta)
    {
        UpdateBounds();
        var position = Content.AnchoredPosition + delta;
        if (MovementType != MovementType.Unrestricted)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        scrolling = true;
        velocity = Vector2.Zero;
        SetContentPosition(position);
        UpdateBounds();
        Scrolled?.Invoke(delta);
    }

    private float WheelStep => ScrollSensitivity ?? Root?.Loop.Config.WheelScrollDistance ?? 60f;

    protected internal override void LateUpdate(float elapsedTime)
    {
        UpdateBounds();
        var dt = elapsedTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, scrolling ? Elasticity * 3 : Elasticity, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0)
                {
                    velocity.X = v;
                    position.X = p;
                }
                else
                {
                    velocity.Y = v;
                    position.Y = p;
                }
            }
            if (MovementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }
            SetContentPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            var current = (Content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, current, MathF.Min(1, dt * 10));
        }
        UpdateBounds();
        if (viewBounds != previousViewBounds || contentBounds != previousContentBounds || Content.AnchoredPosition != previousPosition)
        {
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
            previousPosition = Content.AnchoredPosition;
            ValueChanged?.Invoke(NormalizedPosition);
        }
        scrolling = false;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        var viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        var contentMin = axis == 0 ? contentBounds.X : contentBounds.Y;
        var viewMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        if (contentSize <= viewSize + 0.001f)
        {
            return viewMin > contentMin + 0.001f ? 1 : 0;
        }
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        var viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        var contentMin = axis == 0 ? contentBounds.X : contentBounds.Y;
        var viewMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        var wantedMin = viewMin - value * (contentSize - viewSize);
        var shift = wantedMin - contentMin;
        if (MathF.Abs(shift) < 0.001f)
        {
            return;
        }
        var position = Content.AnchoredPosition;
        position = axis == 0 ? position with { X = position.X + shift } : position with { Y = position.Y + shift };
        Content.AnchoredPosition = position;
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        UpdateBounds();
    }

    private void SetContentPosition(Vector2 position)
    {
        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        Content.AnchoredPosition = position;
    }

    private void UpdateBounds()
    {
        viewBounds = Rect;
        contentBounds = ContentBoundsInViewport();
        // Content smaller than the viewport counts as viewport-sized, placed by its pivot.
        var pivot = Content.Pivot;
        var size = contentBounds.Size;
        var center = contentBounds.Center;
        var excess = viewBounds.Size - size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.Height;
        }
        contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    private Rect ContentBoundsInViewport()
    {
        var r = Content.Rect;
        Matrix3x2.Invert(LocalToCanvas, out var toLocal);
        var m = Content.LocalToCanvas * toLocal;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
        {
            return offset;
        }
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            var maxOffset = viewBounds.XMax - max.X;
            var minOffset = viewBounds.X - min.X;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }
        if (Vertical)
        {
            var maxOffset = viewBounds.YMax - max.Y;
            var minOffset = viewBounds.Y - min.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }
        return offset;
    }

    private Vector2 ToLocal(Vector2 canvasPoint)
    {
        Matrix3x2.Invert(LocalToCanvas, out var toLocal);
        return Vector2.Transform(canvasPoint, toLocal);
    }

    // How far content follows a pull past its edge: less and less the further it is pulled.
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (originalTo - current > 0 == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }
}
