/*
 * Holds a string edited through two character indexes, the caret and an anchor, whose span is the
 * selection. A press takes the focus and places the caret; while focused, Update applies the
 * frame's keys and then its typed characters. Edits change only the string and the indexes, so
 * Refresh must follow to bring the label and placeholder into line before ValueChanged is raised.
 * LateUpdate slides the label to keep the caret in view, and the nested caret view draws from that
 * label's layout and transform, so text, caret and selection move together.
 */
using System.Numerics;
using System.Text;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Input;

namespace Tunova.Engine.Views;

/// <summary>
/// A one-line text field: pressed, it takes the keyboard focus; it then takes typed characters, moves the caret
/// (arrows, Home, End; with Shift they select), deletes (Backspace, Delete), selects all, copies, cuts and pastes
/// (Ctrl or Cmd with A, C, X, V) and finishes on Enter (the done key). Shows <see cref="Placeholder"/> while empty.
/// </summary>
public class TextInput : Image, IPointerHandler, IFocusable
{
    private string value = "";
    private int caret;
    /// <summary>
    /// The end of the selection that stays put while the caret moves; equal to the caret when
    /// nothing is selected. With anchor 5 and caret 2 the selection is (2, 3).
    /// </summary>
    private int anchor;
    /// <summary>
    /// Clock time the caret's blinking is counted from; resetting it makes the caret visible at
    /// once.
    /// </summary>
    private double focusTime;
    /// <summary>
    /// How far the label is slid to the left, in canvas units.
    /// </summary>
    private float scrollX;

    public TextInput(string name = "") : base(name)
    {
        ClipsChildren = true;
        TextView = Add(new Text("Text") { Wrap = false, RichText = false, Alignment = TextAnchor.MiddleLeft });
        TextView.Stretch();
        TextView.OffsetMin = new Vector2(16, 0);
        TextView.OffsetMax = new Vector2(-16, 0);
        TextView.RaycastTarget = false;
        Placeholder = Add(new Text("Placeholder") { Wrap = false, Alignment = TextAnchor.MiddleLeft, Color = new Color(1, 1, 1, 0.4f) });
        Placeholder.Stretch();
        Placeholder.OffsetMin = new Vector2(16, 0);
        Placeholder.OffsetMax = new Vector2(-16, 0);
        Placeholder.RaycastTarget = false;
        Add(new CaretView(this) { Name = "Caret" }).Stretch();
    }

    /// <summary>The label that shows the value.</summary>
    public Text TextView { get; }

    /// <summary>The label shown while the value is empty.</summary>
    public Text Placeholder { get; }

    /// <summary>Most characters the value may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = Color.White;

    public Color SelectionColor { get; set; } = new(0.4f, 0.6f, 1f, 0.4f);

    /// <summary>
    /// Consulted when the pointer goes down: a press while this is false clears the keyboard focus
    /// instead of taking it.
    /// </summary>
    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    /// <summary>Caret position as a character index into <see cref="Value"/>.</summary>
    public int CaretPosition => caret;

    /// <summary>The selected range (start, length); length 0 without a selection.</summary>
    public (int Start, int Length) Selection => (Math.Min(caret, anchor), Math.Abs(caret - anchor));

    /// <summary>Raised after every change of the value made by the player.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised when the player presses Enter (the done key).</summary>
    public event Action<string>? Submitted;

    /// <summary>Raised when the field loses the focus.</summary>
    public event Action<string>? EndEdit;

    /// <summary>
    /// Setting it cuts the text to the limit, turns null into an empty string and puts the caret at
    /// the end. It does not raise ValueChanged, so a handler of that event may assign it without
    /// being called again.
    /// </summary>
    public string Value
    {
        get => value;
        set
        {
            this.value = Limit(value ?? "");
            caret = anchor = this.value.Length;
            Refresh();
        }
    }

    /// <summary>Gives the field the keyboard focus, as pressing it does.</summary>
    public void Focus() => Root?.Loop.Pointer.SetFocus(this);

    void IFocusable.OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        focusTime = Root?.Loop.Clock.Time ?? 0;
        if (focused)
        {
            caret = anchor = value.Length;
        }
        else
        {
            // Collapses the selection where the caret stands before listeners hear of the end.
            anchor = caret;
            EndEdit?.Invoke(value);
        }
    }

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        if (!Interactable || !PointerRouter.IsInteractableInGroups(this))
        {
            Root?.Loop.Pointer.SetFocus(null);
            return;
        }
        // Focus comes before the caret is placed, because gaining it moves the caret to the end
        // and would undo the pressed position.
        if (!IsFocused)
        {
            Focus();
        }
        if (TextView.GetLayout() is { } layout && Matrix3x2.Invert(TextView.LocalToCanvas, out var toLocal))
        {
            // The label's transform already contains its slide, so the scroll offset needs no
            // separate correction here.
            var local = Vector2.Transform(e.Position, toLocal);
            caret = anchor = Math.Clamp(layout.CharIndexAt(local.X - TextView.LineOrigin(layout, 0).X), 0, value.Length);
        }
    }

    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
    }

    void IPointerHandler.OnPointerClick(in PointerEvent e)
    {
    }

    protected internal override void Update(float elapsedTime)
    {
        if (!IsFocused || Root?.Loop is not { } loop)
        {
            return;
        }
        var input = loop.Input.Frame;
        // Gathers the whole frame's edits, so several keys and characters lead to at most one
        // refresh and one event.
        var changed = false;
        foreach (var key in input.KeysPressed)
        {
            changed |= HandleKey(key, input, loop);
            if (!IsFocused)
            {
                return;
            }
        }
        // Characters that arrive with Ctrl or Cmd held belong to a shortcut and must not be typed
        // as well.
        if (!input.IsCommandDown && input.Characters.Length > 0)
        {
            var typed = new StringBuilder();
            foreach (var c in input.Characters)
            {
                // Control characters such as line breaks and backspace are dropped; those keys act
                // through HandleKey.
                if (!char.IsControl(c))
                {
                    typed.Append(c);
                }
            }
            if (typed.Length > 0)
            {
                Insert(typed.ToString());
                changed = true;
            }
        }
        if (changed)
        {
            Refresh();
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Keeps the caret inside the field by sliding a text that is longer than the field.</summary>
    protected internal override void LateUpdate(float elapsedTime)
    {
        // 32 is the label's two insets of 16 set in the constructor; change them together.
        var width = Rect.Width - 32;
        if (TextView.GetLayout() is not { } layout || width <= 0)
        {
            return;
        }
        // Slides only as far as needed: with 168 units of room and the caret at 200, scrollX
        // becomes 32; moving the caret back to 20 then makes it 20.
        var caretX = layout.CaretPosition(caret).X;
        if (caretX - scrollX > width)
        {
            scrollX = caretX - width;
        }
        else if (caretX < scrollX)
        {
            scrollX = caretX;
        }
        // Pulls the text back after deletions, so no gap stays at its end; a text that fits gets
        // 0.
        scrollX = Math.Clamp(scrollX, 0, MathF.Max(0, layout.Width - width));
        TextView.AnchoredPosition = new Vector2(-scrollX, 0);
    }

    /// <summary>
    /// Returns true to have Update refresh the label and raise ValueChanged; moving, selecting and
    /// copying return false since the value stays the same.
    /// </summary>
    private bool HandleKey(Key key, InputFrame input, FrameLoop loop)
    {
        var shift = input.IsShiftDown;
        if (input.IsCommandDown)
        {
            // A key not matched here goes on to the plain switch below, so Ctrl with Left still
            // moves the caret.
            switch (key)
            {
                case Key.A:
                    anchor = 0;
                    caret = value.Length;
                    return false;
                case Key.C when Selection.Length > 0:
                    loop.Backend.Clipboard.SetText(value.Substring(Selection.Start, Selection.Length));
                    return false;
                case Key.X when Selection.Length > 0:
                    loop.Backend.Clipboard.SetText(value.Substring(Selection.Start, Selection.Length));
                    DeleteSelection();
                    return true;
                case Key.V:
                    var pasted = loop.Backend.Clipboard.GetText();
                    if (string.IsNullOrEmpty(pasted))
                    {
                        return false;
                    }
                    // One line only: line breaks in pasted text become spaces.
                    Insert(pasted.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' '));
                    return true;
            }
        }
        switch (key)
        {
            case Key.Backspace:
                if (Selection.Length > 0)
                {
                    DeleteSelection();
                }
                else if (caret > 0)
                {
                    var from = StepBack(caret);
                    value = value.Remove(from, caret - from);
                    caret = anchor = from;
                }
                return true;
            case Key.Delete:
                if (Selection.Length > 0)
                {
                    DeleteSelection();
                }
                else if (caret < value.Length)
                {
                    value = value.Remove(caret, StepForward(caret) - caret);
                }
                return true;
            case Key.Left:
                // Without Shift, an arrow collapses a selection to its edge instead of stepping:
                // with 2 to 5 selected, Left goes to 2 and Right to 5.
                MoveCaret(Selection.Length > 0 && !shift ? Selection.Start : StepBack(caret), shift);
                return false;
            case Key.Right:
                MoveCaret(Selection.Length > 0 && !shift ? Selection.Start + Selection.Length : StepForward(caret), shift);
                return false;
            case Key.Home:
                MoveCaret(0, shift);
                return false;
            case Key.End:
                MoveCaret(value.Length, shift);
                return false;
            case Key.Enter:
                // Raised before the focus is given up, so Submitted comes ahead of EndEdit.
                Submitted?.Invoke(value);
                loop.Pointer.SetFocus(null);
                return false;
            default:
                return false;
        }
    }

    private void MoveCaret(int position, bool extend)
    {
        caret = Math.Clamp(position, 0, value.Length);
        if (!extend)
        {
            anchor = caret;
        }
        // Restarts the blink, so the caret stays visible while it is being moved.
        focusTime = Root?.Loop.Clock.Time ?? 0;
    }

    private void Insert(string text)
    {
        // The selection goes first, which frees room under the limit and moves the caret to where
        // the text belongs. With a limit of 10 and 3 of 10 characters selected, up to 3 new ones
        // fit.
        DeleteSelection();
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - value.Length;
            if (room <= 0)
            {
                return;
            }
            if (text.Length > room)
            {
                text = text[..room];
            }
        }
        value = value.Insert(caret, text);
        caret = anchor = caret + text.Length;
    }

    private void DeleteSelection()
    {
        var (start, length) = Selection;
        if (length == 0)
        {
            return;
        }
        value = value.Remove(start, length);
        // Both indexes move to the start, since either could now lie past the end of the shortened
        // value.
        caret = anchor = start;
    }

    /// <summary>
    /// Steps over a surrogate pair as one character: in a letter followed by an emoji (length 3),
    /// index 3 goes to 1, then to 0, where it stays.
    /// </summary>
    private int StepBack(int index) => index >= 2 && char.IsLowSurrogate(value[index - 1]) && char.IsHighSurrogate(value[index - 2]) ? index - 2 : Math.Max(0, index - 1);

    /// <summary>
    /// The forward counterpart: in that same text index 1 goes to 3, and the end stays the end.
    /// </summary>
    private int StepForward(int index) => index + 1 < value.Length && char.IsHighSurrogate(value[index]) ? index + 2 : Math.Min(value.Length, index + 1);

    private string Limit(string text) => CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;

    private void Refresh()
    {
        TextView.Value = value;
        Placeholder.SetActive(value.Length == 0);
    }

    // Draws the selection and the blinking caret over the label.
    private sealed class CaretView(TextInput input) : Graphic("Caret")
    {
        /// <summary>
        /// Fixed at false, with assignments ignored, so this view on top of the field does not
        /// catch its presses.
        /// </summary>
        public override bool RaycastTarget { get => false; set { } }

        protected internal override void Populate(DrawList list, in DrawContext context)
        {
            if (!input.IsFocused || input.TextView.GetLayout() is not { } layout)
            {
                return;
            }
            var text = input.TextView;
            var origin = text.LineOrigin(layout, 0);
            var m = text.LocalToCanvas;
            Matrix3x2.Invert(LocalToCanvas, out var toMine);
            // From the label's space through the canvas into this view's own; the label slides and
            // this view does not, so the scroll enters here.
            var toLocal = m * toMine;
            // The line's origin is its baseline: with a line height of 30 and an ascent of 24, the
            // bar runs from 6 below it to 24 above.
            var bottom = origin.Y - (layout.LineHeight - layout.Ascent);
            var top = origin.Y + layout.Ascent;
            var (start, length) = input.Selection;
            if (length > 0)
            {
                var x0 = origin.X + layout.CaretPosition(start).X;
                var x1 = origin.X + layout.CaretPosition(start + length).X;
                AddQuad(list, Texture.White, Vector2.Transform(new Vector2(x0, bottom), toLocal), Vector2.Transform(new Vector2(x1, top), toLocal),
                    Vector2.Zero, Vector2.One, input.SelectionColor.WithAlpha(input.SelectionColor.A * context.Alpha));
            }
            var interval = input.Root?.Loop.Config.CaretBlinkInterval ?? 0.5f;
            // Even intervals show the caret, odd ones hide it: at 0.5 seconds each, 0.3 gives 0
            // (shown), 0.7 gives 1 (hidden). The selection is drawn before this test and does not
            // blink.
            if (((int)((context.Time - input.focusTime) / interval) & 1) == 1)
            {
                return;
            }
            var x = origin.X + layout.CaretPosition(input.caret).X;
            AddQuad(list, Texture.White, Vector2.Transform(new Vector2(x - 1, bottom), toLocal), Vector2.Transform(new Vector2(x + 1, top), toLocal),
                Vector2.Zero, Vector2.One, input.CaretColor.WithAlpha(input.CaretColor.A * context.Alpha));
        }
    }
}
