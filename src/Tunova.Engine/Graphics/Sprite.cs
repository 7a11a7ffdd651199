using System.Numerics;

namespace Tunova.Engine.Graphics;

/// <summary>Border widths of a sliced sprite, in sprite pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly SpriteBorder None = new(0, 0, 0, 0);

    public bool IsNone => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;

    public static SpriteBorder All(float width) => new(width, width, width, width);
}

/// <summary>A rectangle of a texture, with the borders used when it is drawn sliced.</summary>
/// <param name="Texture">The texture it is cut from.</param>
/// <param name="X">Left edge in texture pixels.</param>
/// <param name="Y">Top edge in texture pixels (texture rows run top to bottom).</param>
public sealed record Sprite(Texture Texture, int X, int Y, int Width, int Height)
{
    /// <summary>A sprite covering the whole texture.</summary>
    public Sprite(Texture texture) : this(texture, 0, 0, texture.Width, texture.Height)
    {
    }

    public string Name { get; init; } = "";

    public SpriteBorder Border { get; init; } = SpriteBorder.None;

    /// <summary>Sprite pixels per canvas unit: 2 for art drawn at twice the size it shows.</summary>
    public float PixelsPerUnit { get; init; } = 1f;

    /// <summary>Size in canvas units at which the sprite shows its pixels one to one.</summary>
    public Vector2 NativeSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
}
