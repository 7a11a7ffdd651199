namespace Tunova.Engine.Tests.Audio;

/// <summary>raylib has one audio device per process, which these classes open and close: they run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RaylibAudioCollection
{
    public const string NAME = "raylib audio";
}
