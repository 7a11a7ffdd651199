/*
 * Puts the test classes that name it into one xUnit collection, which runs beside no other tests.
 */
namespace Tunova.Engine.Tests.Audio;

[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class RaylibAudioCollection
{
    public const string NAME = "raylib audio";
}
