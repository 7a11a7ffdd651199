using Tunova.Engine.Headless;
using Tunova.Engine.Input;
using Tunova.Scenes;

namespace Tunova.Tests.Play.Screen;

/// <summary>Plays a chart on a loaded play screen with the lane keys D F J K: each tap on its time, each hold to its end.</summary>
internal static class LaneKeyPlayer
{
    private static readonly Key[] laneKeys = [Key.D, Key.F, Key.J, Key.K];

    /// <param name="runUntil">Steps frames until a condition holds, failing with the text on a hang.</param>
    public static void Play(HeadlessHost host, ScenePlay play, IEnumerable<(int Lane, float Time, float Duration)> notes, Action<Func<bool>, string> runUntil)
    {
        foreach (var (lane, time, duration) in notes)
        {
            StepUntilClock(host, play, time, runUntil);
            host.HoldKey(laneKeys[lane]);
            host.Step();
            if (duration > 0)
            {
                StepUntilClock(host, play, time + duration + 0.05f, runUntil);
                host.Step();
            }
            else
            {
                host.Step(3);
            }
            host.ReleaseKey(laneKeys[lane]);
            host.Step();
        }
    }

    /// <summary>Steps until the play clock will pass <paramref name="time"/> in the next frame.</summary>
    public static void StepUntilClock(HeadlessHost host, ScenePlay play, float time, Action<Func<bool>, string> runUntil) =>
        runUntil(() => play.Time + host.Loop.Config.HeadlessFrameTime >= time, $"the clock reaches {time}");
}
