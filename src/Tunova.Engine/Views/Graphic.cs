using System.Numerics;
using Tunova.Engine.Graphics;

namespace Tunova.Engine.Views;

/// <summary>A view that draws something in a colour: the base of images and texts. Catches pointers by default.</summary>
public abstract class Graphic(string name) : View(name)
{
    private bool raycastTarget = true;

    /// <summary>Tint (for images) or text colour, multiplied by the canvas-group alphas above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Shader and parameters; null draws with the default shader and alpha blending.</summary>
    public Material? Material { get; set; }

    /// <summary>The colour actually drawn (before group alpha); controls may tint it by state.</summary>
    protected virtual Color DrawColor => Color;

    public override bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>Adds a quad given in the view's own space, with texture coordinates in texture space (v upwards).</summary>
    protected void AddQuad(DrawList list, Texture texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var m = LocalToCanvas;
        list.AddQuad(texture, Material,
            Vertex(new Vector2(min.X, min.Y), new Vector2(uvMin.X, uvMin.Y), m, color),
            Vertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), m, color),
            Vertex(new Vector2(max.X, max.Y), new Vector2(uvMax.X, uvMax.Y), m, color),
            Vertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), m, color));
    }

    /// <summary>Adds a triangle (as a quad with a repeated corner), in the view's own space.</summary>
    protected void AddTriangle(DrawList list, Texture texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        var m = LocalToCanvas;
        var vc = Vertex(c, uvC, m, color);
        list.AddQuad(texture, Material, Vertex(a, uvA, m, color), Vertex(b, uvB, m, color), vc, vc);
    }

    private DrawVertex Vertex(Vector2 local, Vector2 uv, Matrix3x2 m, Color color)
    {
        if (Material != null)
        {
            uv = uv * Material.GetTextureScale(Material.MAIN_TEXTURE) + Material.GetTextureOffset(Material.MAIN_TEXTURE);
        }
        return new DrawVertex(Vector2.Transform(local, m), new Vector2(uv.X, 1 - uv.Y), color);
    }
}
