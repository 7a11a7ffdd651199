namespace Tunova.Engine.Graphics;

/// <summary>How a draw mixes with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Ordinary alpha blending.</summary>
    Alpha,

    /// <summary>Adds the colour (times alpha) to what is behind: glows and hit effects.</summary>
    Additive,
}
