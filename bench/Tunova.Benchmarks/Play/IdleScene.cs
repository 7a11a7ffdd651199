using Tunova.Scenes;

namespace Tunova.Benchmarks.Play;

/// <summary>The first scene of a benchmark's shell: one that does nothing, so the measured screen is all that runs.</summary>
internal sealed class IdleScene : Scene
{
    protected override void Initiated(SceneArguments args)
    {
    }

    protected override void EnterFrame(float elapsedTime)
    {
    }

    protected override void Closed()
    {
    }
}
