using R3;

namespace Tunova.Engine.Reactive;

/// <summary>An R3 <see cref="FrameProvider"/> run once per frame by the frame loop, on the frame thread.</summary>
public sealed class FrameLoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> items = [];
    private readonly List<IFrameRunnerWorkItem> added = [];
    private long frame;

    public override long GetFrameCount() => frame;

    public override void Register(IFrameRunnerWorkItem callback) => added.Add(callback);

    /// <summary>Counts a frame and runs every registered work item; items that are done drop out.</summary>
    public void Run()
    {
        frame++;
        items.AddRange(added);
        added.Clear();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            bool keep;
            try
            {
                keep = items[i].MoveNext(frame);
            }
            catch (Exception e)
            {
                ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
                keep = false;
            }
            if (!keep)
            {
                items.RemoveAt(i);
            }
        }
    }
}
