using System.Numerics;
using System.Runtime.InteropServices;

namespace Tunova.Engine.Graphics;

/// <summary>One corner of a drawn quad: canvas position, texture coordinate (0..1, v downwards) and colour.</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>What a draw command does.</summary>
public enum DrawCommandKind
{
    /// <summary>Draws quads (four vertices each, counter-clockwise from the lower-left) with a texture and material.</summary>
    Quads,

    /// <summary>Limits later draws to <see cref="DrawCommand.Clip"/> (already intersected with the enclosing clip).</summary>
    PushClip,

    /// <summary>Returns to the clip before the matching push.</summary>
    PopClip,
}

/// <summary>One step of a frame's drawing; <see cref="MaterialVersion"/> is the material's version when it was added.</summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind, Texture? Texture, Material? Material, int FirstVertex, int VertexCount, Rect Clip, int MaterialVersion = 0);

/// <summary>
/// The frame's drawing as a flat list, built by walking the view tree after layout; backends replay it in order.
/// Positions are canvas units (origin lower-left, y upwards). Reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawVertex> vertices = [];
    private readonly List<DrawCommand> commands = [];
    private readonly Stack<Rect> clips = new();

    public IReadOnlyList<DrawVertex> Vertices => vertices;

    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>The clip in effect, or null when nothing is clipped.</summary>
    public Rect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    public void Clear()
    {
        vertices.Clear();
        commands.Clear();
        clips.Clear();
    }

    /// <summary>Adds one quad; joins the previous command when texture and material match.</summary>
    public void AddQuad(Texture texture, Material? material, in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d)
    {
        if (commands.Count > 0)
        {
            var last = commands[^1];
            if (last.Kind == DrawCommandKind.Quads && last.Texture == texture && last.Material == material
                && last.MaterialVersion == (material?.Version ?? 0))
            {
                commands[^1] = last with { VertexCount = last.VertexCount + 4 };
                AddVertices(a, b, c, d);
                return;
            }
        }
        commands.Add(new DrawCommand(DrawCommandKind.Quads, texture, material, vertices.Count, 4, default, material?.Version ?? 0));
        AddVertices(a, b, c, d);
    }

    /// <summary>Makes this list a copy of <paramref name="source"/>, as a backend keeps the frame it drew.</summary>
    public void CopyFrom(DrawList source)
    {
        Clear();
        vertices.AddRange(source.vertices);
        commands.AddRange(source.commands);
    }

    /// <summary>
    /// True when drawing this list would give the picture <paramref name="drawn"/> gave: the same commands, textures and
    /// material versions, the same vertices, and no texture waiting for an upload.
    /// </summary>
    public bool DrawsLike(DrawList drawn)
    {
        if (!CollectionsMarshal.AsSpan(commands).SequenceEqual(CollectionsMarshal.AsSpan(drawn.commands))
            || !MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(vertices)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(drawn.vertices))))
        {
            return false;
        }
        foreach (var command in commands)
        {
            if (command.Texture is { } texture && (texture.Handle is null || texture.DirtyRegion is not null))
            {
                return false;
            }
        }
        return true;
    }

    public void PushClip(Rect clip)
    {
        var effective = clips.Count > 0 ? clips.Peek().Intersect(clip) : clip;
        clips.Push(effective);
        commands.Add(new DrawCommand(DrawCommandKind.PushClip, null, null, 0, 0, effective));
    }

    public void PopClip()
    {
        clips.Pop();
        commands.Add(new DrawCommand(DrawCommandKind.PopClip, null, null, 0, 0, clips.Count > 0 ? clips.Peek() : default));
    }

    private void AddVertices(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d)
    {
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
    }
}
