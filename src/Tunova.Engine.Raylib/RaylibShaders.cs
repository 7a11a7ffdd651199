using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Tunova.Engine.Graphics.Material;

namespace Tunova.Engine.Raylib;

/// <summary>The material shaders, compiled once the window exists; uniforms are set from material floats by name.</summary>
internal sealed class RaylibShaders : IDisposable
{
    // Raylib's default vertex shader feeds fragTexCoord (v downwards) and fragColor; each effect reads one float.
    private const string HEADER = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Value;
        out vec4 finalColor;

        """;

    private const string RADIAL_WIPE = HEADER + """
        void main()
        {
            vec2 p = fragTexCoord - vec2(0.5);
            // Angle from the top, growing clockwise on screen, as a share of a full turn.
            float turn = atan(p.x, -p.y) / 6.28318530718;
            if (turn < 0.0) turn += 1.0;
            if (turn >= _Value) discard;
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    private const string BLING = HEADER + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            // A slanted light band that crosses the image as _Value goes from 0 to 1.
            float d = abs(fragTexCoord.x + fragTexCoord.y * 0.5 - (_Value * 2.0 - 0.25));
            float band = 1.0 - smoothstep(0.0, 0.18, d);
            finalColor = vec4(c.rgb + band * 0.7 * c.a, c.a);
        }
        """;

    private readonly Dictionary<string, Shader> shaders = [];
    private readonly Dictionary<(string Shader, string Name), int> locations = [];

    public RaylibShaders()
    {
        Load(Material.RADIAL_WIPE_SHADER, RADIAL_WIPE);
        Load(Material.BLING_SHADER, BLING);
    }

    /// <summary>The compiled shader of a material, or null for the default one (also for unknown names).</summary>
    public Shader? Find(Material? material) =>
        material != null && shaders.TryGetValue(material.Shader, out var shader) ? shader : null;

    /// <summary>Hands the material's floats to its shader; call with the shader active and the batch flushed.</summary>
    public void Apply(Material material, Shader shader)
    {
        foreach (var (name, value) in material.Floats)
        {
            if (!locations.TryGetValue((material.Shader, name), out var location))
            {
                location = GetShaderLocation(shader, name);
                locations[(material.Shader, name)] = location;
            }
            if (location >= 0)
            {
                SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
            }
        }
    }

    public void Dispose()
    {
        foreach (var shader in shaders.Values)
        {
            UnloadShader(shader);
        }
        shaders.Clear();
    }

    private void Load(string name, string fragment)
    {
        var shader = LoadShaderFromMemory(null, fragment);
        if (!IsShaderValid(shader))
        {
            Log.Error("graphics: the shader \"{Shader}\" did not compile; images using it draw plainly", name);
            return;
        }
        shaders[name] = shader;
    }
}
