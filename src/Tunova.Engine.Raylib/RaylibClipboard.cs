using Tunova.Engine.Backend;
using static Raylib_cs.Raylib;

namespace Tunova.Engine.Raylib;

/// <summary>The system clipboard through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string? GetText() => GetClipboardText_();

    public void SetText(string text) => SetClipboardText(text);
}
