using Tunova.Engine;
using Tunova.Engine.Views;

namespace Tunova.UI;

/// <summary>A text view bound to a text key: it shows the key's wording from <see cref="SceneManager.L"/> when it is made.</summary>
public sealed class UIText : UIComponent<UIText, Text>
{
    /// <param name="host">The text view, or a view holding one.</param>
    /// <param name="key">The text key; empty leaves the text as it is.</param>
    public UIText(View host, string key = "")
        : base(host)
    {
        Key = key;
        if (!string.IsNullOrEmpty(key))
        {
            Value = SceneManager.L[key];
        }
    }

    public string Key { get; }

    /// <summary>The text shown.</summary>
    public string Value { get => Component.Value; set => Component.Value = value; }

    public Color Color { get => Component.Color; set => Component.Color = value; }

    /// <summary>The font size in canvas units.</summary>
    public float Size { get => Component.FontSize; set => Component.FontSize = value; }
}
