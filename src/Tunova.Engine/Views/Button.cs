using Tunova.Engine.Input;
using Tunova.Engine.Tweens;

namespace Tunova.Engine.Views;

/// <summary>
/// A clickable image. While pressed its target graphic shows <see cref="PressedColor"/>, when not interactable
/// <see cref="DisabledColor"/>; colours change over <see cref="FadeDuration"/>.
/// </summary>
public class Button(string name = "") : Image(name), IPointerHandler
{
    private bool interactable = true;
    private bool pressed;

    /// <summary>Raised on a click while interactable; handlers run on the frame thread during the input step.</summary>
    public event Action? Clicked;

    /// <summary>The graphic that shows the state colours; the button's own image unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds a state colour takes to fade in.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }
            interactable = value;
            pressed = false;
            ShowState();
        }
    }

    /// <summary>Interactable itself and not disabled by a canvas group above.</summary>
    public bool IsInteractable => interactable && PointerRouter.IsInteractableInGroups(this);

    /// <summary>Raises the click as a press and release would (for keyboard shortcuts and tests).</summary>
    public void Click()
    {
        if (IsInteractable && ActiveInHierarchy)
        {
            OnClicked();
        }
    }

    /// <summary>Runs the click; the base raises <see cref="Clicked"/>.</summary>
    protected virtual void OnClicked() => Clicked?.Invoke();

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }
        pressed = true;
        ShowState();
    }

    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
        pressed = false;
        ShowState();
    }

    void IPointerHandler.OnPointerClick(in PointerEvent e)
    {
        if (IsInteractable)
        {
            OnClicked();
        }
    }

    private void ShowState()
    {
        if (TargetGraphic is { } target && target != this)
        {
            target.CrossFadeColor(StateColor, FadeDuration);
        }
    }

    private Color StateColor => !interactable ? DisabledColor : pressed ? PressedColor : NormalColor;

    /// <summary>
    /// State colour multiplied into the button's own colour when it is its own target (white otherwise); read from
    /// the state each time, so a button shows <see cref="NormalColor"/> before it was ever pressed.
    /// </summary>
    public Color StateTint => TargetGraphic == null || TargetGraphic == this ? StateColor : Color.White;

    protected override Color DrawColor => Color * StateTint;
}
