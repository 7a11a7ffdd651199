namespace Tunova.Scenes;

/// <summary>How a play's end reads in analytics.</summary>
public enum EndStatus
{
    Retry = 0,
    Giveup = 1,
    Fail = 2,
    Success = 3,
}
