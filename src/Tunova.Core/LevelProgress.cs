namespace Tunova;

/// <summary>Where an amount of experience stands on the level curve.</summary>
/// <param name="Level">The level reached, at least 1.</param>
/// <param name="ExpIntoLevel">Experience gathered since the level was reached.</param>
/// <param name="ExpNeeded">Experience between this level and the next.</param>
public readonly record struct LevelProgress(int Level, long ExpIntoLevel, long ExpNeeded);
