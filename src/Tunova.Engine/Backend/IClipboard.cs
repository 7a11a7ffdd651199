namespace Tunova.Engine.Backend;

/// <summary>The system clipboard, text only. Frame thread.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}
