namespace Tunova.Server.Demo.Charts;

/// <summary>The three charts of a track, by their index everywhere in the game.</summary>
public enum ChartDifficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
