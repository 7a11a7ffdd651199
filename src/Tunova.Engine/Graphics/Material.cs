using System.Numerics;

namespace Tunova.Engine.Graphics;

/// <summary>
/// A shader by name with named parameters, as images use it. Built-in shaders: <see cref="DEFAULT_SHADER"/>,
/// <see cref="RADIAL_WIPE_SHADER"/> ("_Value" 0 shows all, 1 covers all) and <see cref="BLING_SHADER"/>
/// ("_Value" moves a light band across, 0 to 1). The texture transform "_MainTex" (offset and scale, in texture
/// space with v upwards) is applied to every shader, which is how digit strips and sprite sheets pick a cell.
/// </summary>
public sealed class Material
{
    public const string DEFAULT_SHADER = "ui/default";
    public const string RADIAL_WIPE_SHADER = "ui/radial_wipe";
    public const string BLING_SHADER = "ui/bling";
    public const string MAIN_TEXTURE = "_MainTex";

    private readonly Dictionary<string, float> floats = [];
    private readonly Dictionary<string, Vector4> vectors = [];
    private readonly Dictionary<string, Texture> textures = [];
    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> transforms = [];

    public Material(string shader = DEFAULT_SHADER, BlendMode blend = BlendMode.Alpha)
    {
        Shader = shader;
        Blend = blend;
    }

    /// <summary>A copy with its own parameters, as a view takes before changing a shared material.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Blend = source.Blend;
        floats = new Dictionary<string, float>(source.floats);
        vectors = new Dictionary<string, Vector4>(source.vectors);
        textures = new Dictionary<string, Texture>(source.textures);
        transforms = new Dictionary<string, (Vector2, Vector2)>(source.transforms);
    }

    public string Shader { get; }

    public BlendMode Blend
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Version++;
            }
        }
    }

    /// <summary>Counts the changes of blend and parameters, so that a frame drawn alike can be told from one that is not.</summary>
    public int Version { get; private set; }

    /// <summary>Float parameters, for a backend to hand to its shader.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<string, Texture> Textures => textures;

    public void SetFloat(string name, float value) => Set(floats, name, value);

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => Set(vectors, name, value);

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture texture) => Set(textures, name, texture);

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTextureOffset(string name, Vector2 offset) => Set(transforms, name, (offset, GetTextureScale(name)));

    public void SetTextureScale(string name, Vector2 scale) => Set(transforms, name, (GetTextureOffset(name), scale));

    public Vector2 GetTextureOffset(string name) => transforms.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;

    public Vector2 GetTextureScale(string name) => transforms.TryGetValue(name, out var t) ? t.Scale : Vector2.One;

    private void Set<T>(Dictionary<string, T> values, string name, T value)
    {
        if (!values.TryGetValue(name, out var old) || !EqualityComparer<T>.Default.Equals(old, value))
        {
            values[name] = value;
            Version++;
        }
    }
}
