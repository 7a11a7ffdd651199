namespace Tunova.Scenes;

/// <summary>A popup that runs an action once the player has gone through it to the end (the play walkthrough).</summary>
public interface ICompletionPopup
{
    void SetCallback(Action callback);
}
