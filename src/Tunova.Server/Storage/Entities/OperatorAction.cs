namespace Tunova.Server.Storage.Entities;

/// <summary>
/// One action an operator took in the console: unflagging a play, removing it from the rankings, banning a player,
/// or undoing an earlier action. Rows are never changed except to note the undo that reversed them.
/// </summary>
public sealed class OperatorAction
{
    public long Id { get; set; }

    public long OperatorId { get; set; }

    /// <summary>"unflag", "remove", "ban" or "undo".</summary>
    public string Kind { get; set; } = "";

    public long? PlayId { get; set; }

    /// <summary>The player acted on.</summary>
    public long UserId { get; set; }

    /// <summary>The action an "undo" reversed.</summary>
    public long? UndoOf { get; set; }

    /// <summary>The "undo" row that reversed this action, when one did.</summary>
    public long? UndoneBy { get; set; }

    public long At { get; set; }
}
