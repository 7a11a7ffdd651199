/*
 * Checks how an Animator moves through a clip under its parameters, with a HeadlessHost stepping
 * the time. The constructor adds an animator with a three-second clip to the host's root; the
 * clip's callback fills poses and EventRaised fills events. The tests step the host and then
 * compare those lists and Time.
 */
using Tunova.Engine.Animation;
using Tunova.Engine.Headless;

namespace Tunova.Engine.Tests.Animation;

public class AnimatorTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = [];
    private readonly List<float> poses = [];
    private readonly Animator animator;

    public AnimatorTests()
    {
        animator = host.Root.Add(new Animator("walkthrough")
        {
            Clip = new AnimationClip(3f, poses.Add).AddEvent(0f, "first").AddEvent(1f, "stop").AddEvent(3f, "last"),
            SpeedParameter = "speed",
        });
        animator.EventRaised += events.Add;
    }

    [Fact]
    public void TheSpeedParameterDrivesPlaybackForwardsStoppedAndBackwards()
    {
        animator.SetFloat("speed", 1);
        animator.Play();
        host.StepSeconds(1.5f);
        Assert.Equal(1.5f, animator.Time, 2);
        // Starting at 0 does not raise the event that lies at 0; only the one at 1 has been
        // passed.
        Assert.Equal(["stop"], events);

        animator.SetFloat("speed", 0);
        host.StepSeconds(1f);
        Assert.Equal(1.5f, animator.Time, 2);

        animator.SetFloat("speed", -3);
        host.StepSeconds(1f);
        Assert.Equal(0f, animator.Time);
        // One second at speed -3 would lead from 1.5 to -1.5, so the time stops at 0, and the
        // events at 1 and 0 are raised on the way back.
        Assert.Equal(["stop", "stop", "first"], events);
        Assert.Equal(0f, poses[^1]);
    }

    [Fact]
    public void ANormalizedTimeParameterSetsThePositionAndPlayRestarts()
    {
        animator.NormalizedTimeParameter = "ntime";
        animator.Play();
        animator.SetFloat("ntime", 0.5f);
        host.Step();
        // Half of the three-second clip is 1.5 s.
        Assert.Equal(1.5f, animator.Time);

        animator.SetFloat("ntime", 1f);
        host.Step();
        Assert.Equal(["stop", "last"], events);

        animator.Play();
        Assert.Equal(0f, poses[^1]);
    }

    [Fact]
    public void ALoopingClipWrapsAndRaisesItsEventsEachRound()
    {
        animator.Clip = new AnimationClip(1f, poses.Add) { Loop = true }.AddEvent(0.5f, "beat");
        animator.SpeedParameter = null;
        animator.Play();

        host.StepSeconds(2.6f);

        // 2.6 s of a one-second loop pass 0.5, 1.5 and 2.5, and leave the time near 0.6.
        Assert.Equal(["beat", "beat", "beat"], events);
        Assert.InRange(animator.Time, 0.55f, 0.65f);
    }
}
