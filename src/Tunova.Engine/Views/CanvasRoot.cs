using System.Numerics;

namespace Tunova.Engine.Views;

/// <summary>The root of the view tree: the whole canvas, lower-left corner at the origin. Created by the frame loop.</summary>
public sealed class CanvasRoot : View
{
    internal CanvasRoot(FrameLoop loop) : base("Canvas")
    {
        Loop = loop;
        Pivot = Vector2.Zero;
    }

    /// <summary>The frame loop that steps and draws this tree.</summary>
    public FrameLoop Loop { get; }

    /// <summary>
    /// Whether the interface reads from right to left (its language does): every text then starts at the right of
    /// its box, left and right alignment trading places as "start" and "end". The screens themselves are not mirrored.
    /// </summary>
    public bool RightToLeft { get; set; }

    internal void SetCanvasSize(Vector2 size) => SizeDelta = size;
}
