using R3;
using Tunova.Engine.Graphics;
using Tunova.Engine.Reactive;

namespace Tunova.UI.Controls;

/// <summary>An on/off switch: a click flips <see cref="Value"/>, and the image shows <see cref="ToggleOn"/> or <see cref="ToggleOff"/> to match.</summary>
public class ControlToggle : SoundButton
{
    public ControlToggle(string name = "")
        : base(name)
    {
        Value.Subscribe(on => Sprite = on ? ToggleOn : ToggleOff).AddTo(this);
    }

    public ReactiveProperty<bool> Value { get; } = new(false);

    public Sprite? ToggleOn { get; set; }

    public Sprite? ToggleOff { get; set; }

    protected override void OnClicked()
    {
        Value.Value = !Value.Value;
        base.OnClicked();
    }
}
