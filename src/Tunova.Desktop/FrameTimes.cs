using System.Globalization;
using Tunova.Engine;
using Tunova.Engine.Raylib;
using Tunova.UI;

namespace Tunova.Desktop;

/// <summary>
/// Keeps every frame's start on the monotonic clock, its length (to the next frame's start, uncut), the screen shown
/// and the garbage collections run so far (all, and of the oldest generation), and writes them as CSV when disposed;
/// ticked every frame. For measuring stalls, a play's start above all.
/// </summary>
internal sealed class FrameTimes(string path, SceneManager scenes) : IFrameTicker, IDisposable
{
    // About an hour at 60 frames a second before the list grows.
    private readonly List<(double Start, string? Scene, int Collections, int FullCollections)> frames = new(216_000);

    public void Update(float elapsedTime) => frames.Add((RaylibBackend.Now(), scenes.CurrentPath, GC.CollectionCount(0), GC.CollectionCount(2)));

    public void Dispose()
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine("start_s,length_ms,scene,collections,full_collections");
        for (var i = 0; i + 1 < frames.Count; i++)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{frames[i].Start:F6},{(frames[i + 1].Start - frames[i].Start) * 1000:F3},{frames[i].Scene},{frames[i].Collections},{frames[i].FullCollections}"));
        }
    }
}
