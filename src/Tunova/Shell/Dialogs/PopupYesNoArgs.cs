namespace Tunova.UI;

/// <summary>Runs when a yes/no popup is answered: true for yes.</summary>
public delegate void PopupYesNoResponse(bool isYes);

/// <summary>What a yes/no popup shows, and what runs with the answer (none allowed).</summary>
public sealed record PopupYesNoArgs(string TextYes, string TextNo, string TextTitle, string TextContent, PopupYesNoResponse? Closed)
{
    /// <summary>Titled L("word.check"), answered with L("word.ok") and L("word.no").</summary>
    public PopupYesNoArgs(string textContent, PopupYesNoResponse? closed)
        : this(SceneManager.L["word.check"], textContent, closed)
    {
    }

    /// <summary>Answered with L("word.ok") and L("word.no").</summary>
    public PopupYesNoArgs(string textTitle, string textContent, PopupYesNoResponse? closed)
        : this(SceneManager.L["word.ok"], SceneManager.L["word.no"], textTitle, textContent, closed)
    {
    }
}
