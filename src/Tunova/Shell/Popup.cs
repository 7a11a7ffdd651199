using System.Numerics;
using R3;
using Tunova.Engine.Input;
using Tunova.Engine.Views;

namespace Tunova.UI;

/// <summary>
/// The base of every popup: a full-screen view under the popup root with its own group (alpha, interactable).
/// It lives from <see cref="PopupManager.Show{T}"/> (which runs <see cref="Show"/>) through its opener's Setup and its
/// frames to <see cref="Close"/>, and is destroyed by its next frame step. Frame thread only.
/// </summary>
public abstract class Popup : View
{
    private CanvasGroup? canvasGroup;
    private bool isClosing;
    private long createdFrame = -1;

    protected Popup(string name = "")
        : base(name)
    {
        CanvasGroup = new CanvasGroup();
        Stretch();
    }

    /// <summary>Set by <see cref="Close"/>; the popup is gone after its next frame step.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Subscriptions that end at <see cref="Close"/> (those tied to the view end when it is destroyed).</summary>
    public CompositeDisposable CompositeDisposable { get; } = new();

    /// <summary>Whether the status bar hides while this popup is topmost; the base answers <see cref="hideIndecator"/>.</summary>
    public virtual bool HideIndecator => hideIndecator;

    /// <summary>What the base <see cref="HideIndecator"/> answers; false unless a popup sets it.</summary>
    protected bool hideIndecator;

    /// <summary>Runs when the popup is created, before its opener's Setup: subscribe to the popup's own fields here.</summary>
    public virtual void Show()
    {
    }

    /// <summary>Runs when the back key goes down while this popup is topmost.</summary>
    public virtual void OnEscape()
    {
    }

    /// <summary>
    /// Runs when Enter goes down while this popup is topmost and no text field has the keys: the popup's default
    /// button answers it; the base does nothing.
    /// </summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>Runs every frame while the popup is open.</summary>
    /// <param name="elapsedTime">Seconds since the previous frame.</param>
    public virtual void EnterFrame(float elapsedTime)
    {
    }

    /// <summary>Closes the popup: its subscriptions in <see cref="CompositeDisposable"/> end now, the view on its next frame.</summary>
    public void Close()
    {
        IsClosed = true;
        isClosing = true;
        CompositeDisposable.Dispose();
    }

    /// <summary>The creation step, run by the popup root right after the popup joined it.</summary>
    internal void Create()
    {
        canvasGroup = CanvasGroup;
        LocalScale = Vector2.One;
        createdFrame = Root?.Loop.Clock.FrameCount ?? -1;
        Show();
    }

    /// <summary>The popup frame step.</summary>
    protected sealed override void Update(float elapsedTime)
    {
        if (canvasGroup == null)
        {
            return;
        }
        if (isClosing)
        {
            Destroy();
            return;
        }
        var loop = Root?.Loop;
        // The frame that opened the popup (a back key that asked a question, say) is not yet this popup's to answer.
        if (loop == null || loop.Clock.FrameCount == createdFrame)
        {
            return;
        }
        if (Parent != null && Parent.GetChild(Parent.ChildCount - 1) == this)
        {
            if (loop.Input.Frame.BackPressed)
            {
                OnEscape();
            }
            else if (loop.Input.Frame.WasKeyPressed(Key.Enter) && loop.Pointer.Focused == null)
            {
                OnEnter();
            }
        }
        EnterFrame(elapsedTime);
    }
}
