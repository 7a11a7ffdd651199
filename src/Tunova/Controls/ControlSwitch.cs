using System.Numerics;
using R3;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>An on/off switch with a round knob "Knob" that sits at the right end when on and at the left end when off.</summary>
public sealed class ControlSwitch : ControlToggle
{
    /// <summary>The knob's diameter and its gap to the switch's end, in canvas units; sized for a switch 48 units tall.</summary>
    private const float KNOB_SIZE = 36;
    private const float KNOB_INSET = 6;

    private static readonly Lazy<Sprite> knob = new(() => SpriteFactory.Circle(64, Color.White));

    public ControlSwitch(string name = "")
        : base(name)
    {
        Knob = Add(new Image("Knob") { Sprite = knob.Value, RaycastTarget = false });
        Value.Subscribe(MoveKnob).AddTo(this);
    }

    public Image Knob { get; }

    private void MoveKnob(bool on)
    {
        var end = on ? 1f : 0f;
        var at = new Vector2(end, 0.5f);
        Knob.Place(at, at, at, new Vector2(on ? -KNOB_INSET : KNOB_INSET, 0), new Vector2(KNOB_SIZE, KNOB_SIZE));
    }
}
