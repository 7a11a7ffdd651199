using R3;
using Tunova.Engine;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// A tab: while <see cref="Selected"/> its <see cref="SelectedObject"/> shows and its <see cref="Label"/> takes
/// <see cref="LabelColorSelected"/>; unselected, the label goes back to the colour it had at the first change.
/// </summary>
public class ControlSelectable : SoundButton
{
    private Color? labelColor;

    public ControlSelectable(string name = "")
        : base(name)
    {
        Selected.Skip(1).Subscribe(OnSelectedChanged).AddTo(this);
    }

    public ReactiveProperty<bool> Selected { get; } = new(false);

    /// <summary>Shown only while selected (an underline, a highlight).</summary>
    public View? SelectedObject { get; set; }

    public Text? Label { get; set; }

    public Color LabelColorSelected { get; set; } = Color.White;

    private void OnSelectedChanged(bool selected)
    {
        SelectedObject?.SetActive(selected);
        if (Label == null)
        {
            return;
        }
        labelColor ??= Label.Color;
        Label.Color = selected ? LabelColorSelected : labelColor.Value;
    }
}
