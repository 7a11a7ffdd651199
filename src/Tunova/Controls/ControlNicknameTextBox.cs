using R3;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// The nickname label of ranking rows. While <see cref="Highlight"/> is set (a row whose nickname skin is "rainbow")
/// its outline cycles through the colours at <see cref="HIGHLIGHT_SPEED"/>; otherwise it has none.
/// </summary>
public class ControlNicknameTextBox : View
{
    public const float HIGHLIGHT_SPEED = 4;

    public ControlNicknameTextBox(string name = "")
        : base(name)
    {
        Label = new Text("Text") { RaycastTarget = false };
        Outline = Add(new TextOutline("Outline", Label));
        Add(Label);
        Label.Stretch();
        Outline.SetActive(false);
        Highlight.Subscribe(Outline.SetActive).AddTo(this);
    }

    public ReactiveProperty<bool> Highlight { get; } = new(false);

    public Text Label { get; }

    public TextOutline Outline { get; }

    /// <summary>The nickname shown (colour markup allowed).</summary>
    public string Value { get => Label.Value; set => Label.Value = value; }

    protected override void Update(float elapsedTime)
    {
        if (!Highlight.Value || Root?.Loop is not { } loop)
        {
            return;
        }
        Outline.EffectColor = RainbowAt(loop.Clock.Time);
    }

    /// <summary>The outline colour at engine time <paramref name="time"/> in seconds.</summary>
    public static Engine.Color RainbowAt(double time)
    {
        var t = (float)(HIGHLIGHT_SPEED * time);
        const float third = 2 * MathF.PI / 3;
        return new Engine.Color(0.5f * MathF.Sin(t) + 0.5f, 0.5f * MathF.Sin(t + third) + 0.5f, 0.5f * MathF.Sin(t + 2 * third) + 0.5f, 1);
    }
}
