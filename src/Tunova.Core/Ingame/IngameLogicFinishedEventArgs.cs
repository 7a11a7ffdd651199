namespace Tunova.Ingame;

/// <summary>The play ended; raised exactly once per play.</summary>
public sealed class IngameLogicFinishedEventArgs : EventArgs
{
    public IngameLogicFinishedEventArgs(bool isComplete, IIngameResultReadOnly ingameResult)
    {
        IsComplete = isComplete;
        IngameResult = ingameResult;
    }

    /// <summary>True when the clock reached the play's length, false when the life gauge emptied.</summary>
    public bool IsComplete { get; }

    public IIngameResultReadOnly IngameResult { get; }
}
