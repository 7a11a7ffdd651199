/*
 * Compares a drawn frame with a copy of the one before it, after a single change to a small scene.
 * Each row names the change and tells whether the two lists must still count as alike. The scene
 * redraws into one list of its own, so the earlier frame has to be copied before the change.
 */
using System.Numerics;
using Tunova.Engine.Graphics;

namespace Tunova.Engine.Tests.Graphics;

/// <summary>A frame drawn like the last one is not drawn again, so every change that shows must make the lists differ.</summary>
public class DrawListTests
{
    /// <summary>
    /// Lets a texture count as present on the GPU without a graphics device; it holds nothing, so
    /// there is nothing to release.
    /// </summary>
    private sealed class UploadedHandle : ITextureHandle
    {
        public void Dispose()
        {
        }
    }

    public static TheoryData<string, Action<Scene>, bool> Changes => new()
    {
        { "nothing changed", _ => { }, true },
        { "a colour's alpha moved (a pulse)", s => s.Alpha = 0.5f, false },
        { "a quad moved by a pixel", s => s.X = 11, false },
        { "a shader parameter moved (the wipe)", s => s.Material.SetFloat("_Value", 0.25f), false },
        { "a shader parameter set to the value it had", s => s.Material.SetFloat("_Value", 0), true },
        { "a glyph was added to the atlas page", s => s.Texture.MarkDirty(0, 0, 1, 1), false },
        { "another picture in the same place", s => s.Texture = Uploaded(new Texture(2, 2)), false },
        { "a picture not yet on the GPU", s => s.Texture = new Texture(2, 2), false },
        { "a clip around the quad", s => s.Clipped = true, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AFrameDrawsLikeTheLastOneOnlyWhenNothingShowsDifferently(string why, Action<Scene> change, bool alike)
    {
        var scene = new Scene();
        var drawn = new DrawList();
        // Draw hands back the same list each time, so keeping the reference instead of a copy
        // would compare the list with itself and find every frame alike.
        drawn.CopyFrom(scene.Draw());

        change(scene);

        Assert.True(scene.Draw().DrawsLike(drawn) == alike, why);
    }

    /// <summary>
    /// Gives a texture a handle and marks it uploaded, so that a pending upload is not what makes
    /// two frames differ.
    /// </summary>
    private static Texture Uploaded(Texture texture)
    {
        texture.Handle = new UploadedHandle();
        texture.MarkUploaded();
        return texture;
    }

    /// <summary>One textured quad with a material, as a view tree would give it.</summary>
    public sealed class Scene
    {
        private readonly DrawList list = new();

        public Scene()
        {
            // Set before the first draw, so that setting 0 again changes nothing while 0.25 does.
            Material.SetFloat("_Value", 0);
        }

        public Texture Texture { get; set; } = Uploaded(new Texture(2, 2));

        public Material Material { get; } = new(Material.RADIAL_WIPE_SHADER);

        public float Alpha { get; set; } = 1;

        public float X { get; set; } = 10;

        public bool Clipped { get; set; }

        public DrawList Draw()
        {
            list.Clear();
            if (Clipped)
            {
                list.PushClip(new Rect(0, 0, 100, 100));
            }
            var colour = Color.White.WithAlpha(Alpha);
            list.AddQuad(Texture, Material, new DrawVertex(new Vector2(X, 0), Vector2.Zero, colour), new DrawVertex(new Vector2(X + 5, 0), Vector2.UnitX, colour),
                new DrawVertex(new Vector2(X + 5, 5), Vector2.One, colour), new DrawVertex(new Vector2(X, 5), Vector2.UnitY, colour));
            // Every push needs its pop in the same draw, or the clip would stay open at the end of
            // the frame.
            if (Clipped)
            {
                list.PopClip();
            }
            return list;
        }
    }
}
