namespace Tunova.UI.Controls;

/// <summary>The drawing manner of a skin, which decides how each painter renders shapes and light.</summary>
internal enum SkinLook
{
    /// <summary>Rounded gradient shapes with soft glows.</summary>
    Soft,

    /// <summary>Dark fills with bright outlines and added light.</summary>
    Neon,

    /// <summary>Flat, saturated fills with thick black outlines, no translucency to speak of.</summary>
    Contrast,

    /// <summary>Pencil strokes with a hand's jitter on paper.</summary>
    Sketch,
}
