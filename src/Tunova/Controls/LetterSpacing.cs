using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// A label whose letters are spread by <see cref="Spacing"/>, in hundredths of its font size, so the spread follows
/// the size (10 at size 40 adds 4 units after every letter). Negative values draw the letters closer.
/// </summary>
public class LetterSpacing(string name = "") : Text(name)
{
    private float spacing;

    public float Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            Apply();
        }
    }

    // A font size changed since the last frame takes its spread before the layout step.
    protected override void LateUpdate(float elapsedTime) => Apply();

    private void Apply() => LetterSpacing = spacing * FontSize / 100;
}
