using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// A sprite-sheet animation on one image: <see cref="Column"/> × <see cref="Row"/> frames read left to right, top
/// to bottom, advanced at <see cref="FRAME_TIME"/> frames per second while the view is active. The view itself is
/// the effect's placement rectangle; the image inside it turns when <see cref="RotRand"/> asks for it.
/// Frame thread.
/// </summary>
public class ControlVfx : View
{
    /// <summary>Frames shown per second of play.</summary>
    public const int FRAME_TIME = 60;

    private readonly Random random;
    private readonly ColorFade fade;
    private Material? material;
    private float currentTime;
    private int playCount;
    private bool freeze;
    private bool held;
    private int previousFrame;

    /// <param name="random">The source of the per-play rotation; the highway hands all its effects one seeded source.</param>
    public ControlVfx(string name, Random random) : base(name)
    {
        this.random = random;
        Image = Add(new Image("Image") { RaycastTarget = false });
        Image.Stretch();
        fade = new ColorFade(Image);
        SetActive(false);
    }

    public Image Image { get; }

    public int Column { get; set; } = 1;

    public int Row { get; set; } = 1;

    /// <summary>0: the frame index grows without wrapping; −1: always the first frame; otherwise the index wraps here.</summary>
    public int Frames { get; set; }

    /// <summary>Texture offset correction added to every frame's offset (y is subtracted).</summary>
    public Vector2 Offset { get; set; } = new(0, -0.001f);

    /// <summary>Template of the normal material; the effect draws with its own copy.</summary>
    public Material MatDef { get; set; } = new();

    /// <summary>Template of the additive material.</summary>
    public Material MatAdd { get; set; } = new(blend: BlendMode.Additive);

    /// <summary>Turn the image by a random whole angle at every play.</summary>
    public bool RotRand { get; set; }

    /// <summary>Plays remaining; negative while looping.</summary>
    public int PlayCount => playCount;

    /// <summary>The frame index shown now (before wrapping into the sheet's cells).</summary>
    public int CurrentFrame => previousFrame;

    /// <summary>Plays once from the first frame; a frozen play holds its last frame instead of ending.</summary>
    public void Play(bool freeze = false)
    {
        if (RotRand)
        {
            Image.Rotation = random.Next(360);
        }
        Restart(1, freeze);
    }

    /// <summary>Plays from the first frame until stopped or hidden.</summary>
    public void PlayLoop() => Restart(-1, false);

    public void StartFadeIn(float duration) => fade.Start(Image.Color.WithAlpha(1), duration);

    public void StartFadeOut(float duration) => fade.Start(Image.Color.WithAlpha(0), duration);

    /// <summary>Shows <paramref name="sprite"/>'s sheet: the image's sprite and its material's main texture.</summary>
    public void SetSprite(Sprite? sprite)
    {
        Image.Sprite = sprite;
        if (sprite != null)
        {
            EnsureMaterial().SetTexture(Material.MAIN_TEXTURE, sprite.Texture);
        }
    }

    /// <summary>Draws with a new private copy of the additive or the normal template.</summary>
    public void SetBlend(bool isAdd)
    {
        material = new Material(isAdd ? MatAdd : MatDef);
        if (Image.Sprite != null)
        {
            material.SetTexture(Material.MAIN_TEXTURE, Image.Sprite.Texture);
        }
        Image.Material = material;
        ApplyFrame(previousFrame);
    }

    /// <summary>Sets a float of the effect's own material.</summary>
    public void SetParameter(string name, float value) => EnsureMaterial().SetFloat(name, value);

    /// <summary>The frame index after <paramref name="time"/> seconds, wrapped as <paramref name="frames"/> says.</summary>
    public static int FrameAt(float time, int frames)
    {
        var f = (int)MathF.Floor(time * FRAME_TIME);
        return frames switch
        {
            0 => f,
            -1 => 0,
            _ => f % frames,
        };
    }

    /// <summary>The "_MainTex" offset that shows frame <paramref name="frame"/> of a sheet (v upwards, row 0 at the top).</summary>
    public static Vector2 FrameOffset(int frame, int column, int row, Vector2 offset) =>
        new((frame % column) / (float)column + offset.X, (row - 1 - frame / column) / (float)row - offset.Y);

    protected override void Update(float elapsedTime)
    {
        fade.Step(elapsedTime);
        if (held)
        {
            return;
        }
        currentTime += elapsedTime;
        var f = FrameAt(currentTime, Frames);
        if (f < previousFrame)
        {
            if (freeze)
            {
                held = true;
                return;
            }
            if (playCount > 0 && --playCount == 0)
            {
                SetActive(false);
                return;
            }
        }
        ApplyFrame(f);
    }

    private void Restart(int plays, bool frozen)
    {
        currentTime = 0;
        playCount = plays;
        freeze = frozen;
        held = false;
        SetActive(true);
        ApplyFrame(0);
    }

    private void ApplyFrame(int frame)
    {
        previousFrame = frame;
        var m = EnsureMaterial();
        m.SetTextureScale(Material.MAIN_TEXTURE, new Vector2(1f / Column, 1f / Row));
        m.SetTextureOffset(Material.MAIN_TEXTURE, FrameOffset(frame, Column, Row, Offset));
    }

    // Copied on first use, so that two effects never move each other's frames.
    private Material EnsureMaterial()
    {
        if (material == null)
        {
            material = new Material(MatDef);
            Image.Material = material;
        }
        return material;
    }
}
