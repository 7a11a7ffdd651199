using Tunova.Engine.Resources;

namespace Tunova.UI.Controls;

/// <summary>The note skins the game ships, painted by code and registered by resource path.</summary>
public static class NoteSkins
{
    public const string DEFAULT = "default";
    public const string NEON = "neon";
    public const string HIGHCONTRAST = "highcontrast";
    public const string SKETCH = "sketch";

    /// <summary>The ids of the shipped skins.</summary>
    public static IReadOnlyList<string> Ids { get; } = SkinStyle.All.Select(s => s.Id).ToArray();

    /// <summary>The resource path of a skin id.</summary>
    public static string PathOf(string skinId) => string.Format(ControlNotePanel2.RPATH_NOTESKIN_DEFAULT, skinId);

    /// <summary>
    /// Registers every shipped skin at "ingame/noteskin_{id}". A skin's textures are painted on its first load and
    /// the same asset is handed to every later play, so a play never repaints them. Painting a skin takes several
    /// frames' time, so <paramref name="paintAhead"/> paints them all at once off the frame thread (painting is pure:
    /// it only fills pixels), and the first play finds them ready. Frame thread.
    /// </summary>
    public static void Register(ResourceRegistry registry, bool paintAhead = false)
    {
        foreach (var style in SkinStyle.All)
        {
            var skin = new Lazy<NoteSkin>(() => NoteSkinPainter.Paint(style), LazyThreadSafetyMode.ExecutionAndPublication);
            registry.Register(PathOf(style.Id), () => skin.Value);
            if (paintAhead)
            {
                Task.Run(() => skin.Value);
            }
        }
    }
}
