using System.Buffers;
using System.Collections;
using System.Numerics;
using Tunova.Engine.Graphics;
using Tunova.Engine.Routines;
using Tunova.Engine.Tweens;

namespace Tunova.Engine.Views;

/// <summary>
/// A node of the view tree with the placement rules of a rect transform: anchors are fractions of the parent's
/// rectangle, the pivot a fraction of the view's own, y grows upwards. Layout is cached and recomputed only after
/// a change (dirty flags). Views own their routines, tweens and subscriptions, which end when the view is destroyed.
/// All members are for the frame thread.
/// </summary>
public class View
{
    private static int nextInstanceId;

    private readonly List<View> children = [];
    private readonly List<Routine> routines = [];
    private readonly List<Tween> tweens = [];
    private List<IDisposable>? disposables;

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 localScale = Vector2.One;
    private float rotation;
    private bool activeSelf = true;

    private bool layoutDirty = true;
    private Rect rect;
    private Matrix3x2 localToCanvas = Matrix3x2.Identity;

    public View(string name = "")
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>A number unique to this view for the life of the process.</summary>
    public int InstanceId { get; }

    public string Name { get; set; }

    public View? Parent { get; private set; }

    public IReadOnlyList<View> Children => children;

    public int ChildCount => children.Count;

    public bool IsDestroyed { get; private set; }

    /// <summary>The group settings (alpha, interactable, raycasts) of this view and its subtree, or null.</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>When set, children draw and take pointers only inside this view's rectangle.</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>Whether this view itself catches pointers (graphics do by default, plain views do not).</summary>
    public virtual bool RaycastTarget { get; set; }

    /// <summary>The canvas root this view is attached under, or null while detached.</summary>
    public CanvasRoot? Root
    {
        get
        {
            var v = this;
            while (v.Parent != null)
            {
                v = v.Parent;
            }
            return v as CanvasRoot;
        }
    }

    #region Tree

    /// <summary>Moves this view under <paramref name="parent"/> (null detaches it), as the last child or at <paramref name="index"/>.</summary>
    public void SetParent(View? parent, int index = -1)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"view \"{Name}\" cannot become a child of its own subtree");
            }
        }
        Parent?.children.Remove(this);
        Parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent.children.Count)
            {
                parent.children.Add(this);
            }
            else
            {
                parent.children.Insert(index, this);
            }
        }
        MarkLayoutDirty();
    }

    /// <summary>Adds <paramref name="child"/> as the last child and returns it, for building trees in code.</summary>
    public T Add<T>(T child) where T : View
    {
        child.SetParent(this);
        return child;
    }

    public View GetChild(int index) => children[index];

    /// <summary>Position among the parent's children; later siblings draw on top.</summary>
    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (Parent == null)
            {
                return;
            }
            var list = Parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>The descendant at a path of names ("a/b/c"), one level per name; null when any step is missing.</summary>
    public View? Find(string path)
    {
        var view = this;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            View? next = null;
            foreach (var child in view.children)
            {
                if (child.Name == name)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            view = next;
        }
        return view;
    }

    /// <summary>The first view of type T in this subtree (this view included), depth first.</summary>
    public T? FindInChildren<T>() where T : View
    {
        if (this is T self)
        {
            return self;
        }
        foreach (var child in children)
        {
            if (child.FindInChildren<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The nearest view of type T among this view and its ancestors.</summary>
    public T? FindInParents<T>() where T : class
    {
        for (var v = this; v != null; v = v.Parent)
        {
            if (v is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The names from the root down to this view, "a/b/c", for log lines.</summary>
    public string Path => Parent == null || Parent is CanvasRoot ? Name : $"{Parent.Path}/{Name}";

    #endregion

    #region Active

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its ancestors; only such views step, draw and take pointers.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var v = this; v != null; v = v.Parent)
            {
                if (!v.activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }
        activeSelf = active;
        OnActiveChanged(active);
    }

    /// <summary>Called after <see cref="SetActive"/> changed this view's own flag.</summary>
    protected virtual void OnActiveChanged(bool active)
    {
    }

    #endregion

    #region Placement

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    /// <summary>Size added to the distance between the anchors; the size itself for joined anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    public Vector2 LocalScale { get => localScale; set => Set(ref localScale, value); }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float Rotation { get => rotation; set => Set(ref rotation, value); }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            MarkLayoutDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            MarkLayoutDirty();
        }
    }

    /// <summary>Anchors at the parent's corners and zero offsets: the view fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        MarkLayoutDirty();
    }

    /// <summary>The rectangle in the view's own space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return rect;
        }
    }

    /// <summary>Maps the view's own space to canvas units.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            EnsureLayout();
            return localToCanvas;
        }
    }

    /// <summary>The bounding box of the view's rectangle in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = Rect;
            var m = LocalToCanvas;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var c = Vector2.Transform(r.Max, m);
            var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Whether a canvas point lies on the view's rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse))
        {
            return false;
        }
        return Rect.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    /// <summary>Marks this view and its subtree for layout; called by every placement change.</summary>
    public void MarkLayoutDirty()
    {
        if (layoutDirty)
        {
            return;
        }
        layoutDirty = true;
        OnLayoutDirty();
        foreach (var child in children)
        {
            child.MarkLayoutDirty();
        }
    }

    /// <summary>Called when the view's rectangle may have changed (texts drop their cached lines).</summary>
    protected virtual void OnLayoutDirty()
    {
    }

    /// <summary>Brings this view's cached rectangle up to date (after its parent's).</summary>
    public void EnsureLayout()
    {
        if (!layoutDirty)
        {
            return;
        }
        Vector2 position;
        Vector2 size;
        var parentToCanvas = Matrix3x2.Identity;
        if (Parent == null)
        {
            size = sizeDelta;
            position = anchoredPosition;
        }
        else
        {
            var parentRect = Parent.Rect;
            parentToCanvas = Parent.LocalToCanvas;
            var min = parentRect.Min + anchorMin * parentRect.Size;
            var max = parentRect.Min + anchorMax * parentRect.Size;
            size = max - min + sizeDelta;
            position = min + (max - min) * pivot + anchoredPosition;
        }
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(localScale) * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(position);
        localToCanvas = local * parentToCanvas;
        layoutDirty = false;
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }
        field = value;
        MarkLayoutDirty();
    }

    #endregion

    #region Routines, tweens, subscriptions

    /// <summary>
    /// Starts a routine owned by this view: it runs at once up to its first yield, then resumes in the routine
    /// step of later frames while the view is active. Destroying the view stops it.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        var handle = new Routine(this, routine, Root?.Loop.RunningFrame ?? -1);
        routines.Add(handle);
        handle.Start();
        return handle;
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of frame time, unless cancelled or the view is destroyed.</summary>
    public Routine Delay(float seconds, Action action) => StartRoutine(DelayRoutine(seconds, action));

    /// <summary>Stops every routine of this view.</summary>
    public void StopAllRoutines()
    {
        foreach (var r in routines.ToArray())
        {
            r.Stop();
        }
    }

    /// <summary>Adds a tween that the tween step advances each frame while the view is active.</summary>
    public T StartTween<T>(T tween) where T : Tween
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        foreach (var running in tweens)
        {
            if (!running.IsFinished && running.Replaces(tween))
            {
                running.Cancel();
            }
        }
        tweens.Add(tween);
        if (tween.Duration <= 0)
        {
            tween.Step(0);
        }
        return tween;
    }

    /// <summary>Disposes <paramref name="disposable"/> when this view is destroyed (at once if it already is).</summary>
    public void AddDisposable(IDisposable disposable)
    {
        if (IsDestroyed)
        {
            disposable.Dispose();
            return;
        }
        (disposables ??= []).Add(disposable);
    }

    internal void StepRoutines(long frame)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            routines[i].Step(frame);
        }
        routines.RemoveAll(r => !r.IsRunning);
    }

    internal void StepTweens(float elapsedTime)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            tweens[i].Step(elapsedTime);
        }
        tweens.RemoveAll(t => t.IsFinished);
    }

    private static IEnumerator DelayRoutine(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    #endregion

    #region Frame hooks

    /// <summary>Per-frame step of an active view, after the content step. Override in controls that animate.</summary>
    protected internal virtual void Update(float elapsedTime)
    {
    }

    /// <summary>Per-frame step after tweens, before layout: what must follow this frame's changes.</summary>
    protected internal virtual void LateUpdate(float elapsedTime)
    {
    }

    /// <summary>Adds this view's own drawing (not its children's) to the frame's list; runs after layout.</summary>
    protected internal virtual void Populate(DrawList list, in DrawContext context)
    {
    }

    /// <summary>Called once when the view is destroyed, after its children.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Visits the active subtree in drawing order; tolerant of views added or removed during the visit.</summary>
    internal void VisitActive<TState>(TState state, Action<View, TState> visit)
    {
        if (!activeSelf || IsDestroyed)
        {
            return;
        }
        visit(this, state);
        var count = children.Count;
        if (count == 0)
        {
            return;
        }
        var snapshot = ArrayPool<View>.Shared.Rent(count);
        children.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            var child = snapshot[i];
            if (child.Parent == this)
            {
                child.VisitActive(state, visit);
            }
        }
        Array.Clear(snapshot, 0, count);
        ArrayPool<View>.Shared.Return(snapshot);
    }

    #endregion

    /// <summary>Destroys the view at once: children first, then its routines, tweens and subscriptions end and it leaves its parent.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        foreach (var child in children.ToArray())
        {
            child.Destroy();
        }
        IsDestroyed = true;
        foreach (var r in routines.ToArray())
        {
            r.Stop();
        }
        routines.Clear();
        foreach (var t in tweens)
        {
            t.Cancel();
        }
        tweens.Clear();
        if (disposables != null)
        {
            foreach (var d in disposables)
            {
                d.Dispose();
            }
            disposables = null;
        }
        try
        {
            OnDestroyed();
        }
        finally
        {
            Parent?.children.Remove(this);
            Parent = null;
        }
    }

    public override string ToString() => $"{GetType().Name} \"{Path}\"";
}
