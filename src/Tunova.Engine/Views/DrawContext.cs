using Tunova.Engine.Fonts;

namespace Tunova.Engine.Views;

/// <summary>What a view needs while it adds its drawing: inherited alpha, the pixel density and the frame's fonts.</summary>
/// <param name="Alpha">Product of the canvas-group alphas above the view.</param>
/// <param name="PixelsPerUnit">Window pixels per canvas unit; texts rasterise at this density.</param>
/// <param name="DefaultFont">Font for texts that set none, or null when no font could be found.</param>
/// <param name="Time">Engine time in seconds, for blinking carets.</param>
public readonly record struct DrawContext(float Alpha, float PixelsPerUnit, Font? DefaultFont, double Time);
