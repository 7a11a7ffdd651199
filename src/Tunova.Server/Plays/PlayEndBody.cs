namespace Tunova.Server.Plays;

/// <summary>The answer to a play-end: fan points by part, standing, level change and reward, and the score kept.</summary>
public sealed record PlayEndBody(
    long Fanpoint,
    float TopPercent,
    long FanpointScore,
    long FanpointDifficulty,
    long FanpointFirstPlay,
    long FanpointFullCombo,
    long FanpointSuperPlay,
    long FanpointPremium,
    long LevelUp,
    long Level,
    LevelRewards.RewardBody? LevelUpReward,
    int Score,
    bool IsFlagged);
