using Tunova.Engine.Backend;

namespace Tunova.Engine.Headless;

/// <summary>A clipboard that lives in memory: the headless backend's, and the fallback of a window without one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;

    public string? GetText() => text;

    public void SetText(string value) => text = value;
}
