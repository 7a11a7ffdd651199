using Tunova.Scenes;

namespace Tunova.Tests.Shell;

/// <summary>A test screen that writes what happens to it into a shared journal and can be told to fail.</summary>
internal sealed class ProbeScene(string label, List<string> journal, SceneFlags flags = SceneFlags.PlayBGM) : Scene()
{
    public string Label => label;

    /// <summary>Frames this instance received.</summary>
    public int Frames { get; private set; }

    public SceneArguments? Args { get; private set; }

    /// <summary>Which step throws: "Initiated", "EnterFrame" or "Closed".</summary>
    public string? FailIn { get; init; }

    /// <summary>Runs inside EnterFrame, after the frame is counted.</summary>
    public Action<ProbeScene>? OnFrame { get; init; }

    public override SceneFlags Flags => flags;

    protected override void Initiated(SceneArguments args)
    {
        journal.Add($"{label} initiated");
        Args = args;
        FailWhen(nameof(Initiated));
    }

    protected override void EnterFrame(float elapsedTime)
    {
        Frames++;
        OnFrame?.Invoke(this);
        FailWhen(nameof(EnterFrame));
    }

    protected override void Closed()
    {
        journal.Add($"{label} closed");
        FailWhen(nameof(Closed));
    }

    private void FailWhen(string step)
    {
        if (FailIn == step)
        {
            throw new InvalidOperationException($"{label} fails in {step}");
        }
    }
}
