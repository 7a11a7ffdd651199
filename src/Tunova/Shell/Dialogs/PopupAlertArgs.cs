namespace Tunova.UI;

/// <summary>Runs when an alert closes.</summary>
public delegate void PopupAlertResponse();

/// <summary>What an alert shows, and what runs when it closes (none allowed).</summary>
public sealed record PopupAlertArgs(string Title, string Text, PopupAlertResponse? Closed)
{
    /// <summary>An alert titled L("word.alert").</summary>
    public PopupAlertArgs(string text, PopupAlertResponse? closed)
        : this(SceneManager.L["word.alert"], text, closed)
    {
    }
}
