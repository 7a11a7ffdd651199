using System.Collections;
using Tunova.Engine.Views;

namespace Tunova.Engine.Routines;

/// <summary>
/// A running routine: an iterator stepped once per frame in the routine step. A routine may yield null (next
/// frame), <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, another <see cref="IEnumerator"/> (run nested,
/// at once), another <see cref="Routine"/>, a <see cref="Task"/> or a <see cref="WaitForTask{T}"/> (resume when it has finished). An exception
/// ends the routine and is logged. Handles are cancellable with <see cref="Stop"/>.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private readonly View owner;
    private long lastFrame;
    private float waitSeconds;
    private object? waitingFor;

    internal Routine(View owner, IEnumerator body, long startFrame)
    {
        this.owner = owner;
        stack.Push(body);
        lastFrame = startFrame;
    }

    /// <summary>False once the routine has finished, failed or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; it will not resume. Safe to call more than once.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        stack.Clear();
    }

    internal void Start() => Advance();

    /// <summary>One frame's step; a routine is stepped at most once per frame.</summary>
    internal void Step(long frame)
    {
        if (!IsRunning || frame == lastFrame)
        {
            return;
        }
        var elapsed = owner.Root?.Loop.Clock.DeltaTime ?? 0f;
        lastFrame = frame;
        switch (waitingFor)
        {
            case WaitForSeconds:
                waitSeconds -= elapsed;
                // A hair of slack so that sixty frames of 1/60 s make one second despite float rounding.
                if (waitSeconds > 1e-5f)
                {
                    return;
                }
                break;
            case WaitUntil until when !Evaluate(until.Condition):
                return;
            case Routine other when other.IsRunning:
                return;
            case Task task when !task.IsCompleted:
                return;
            case IAwaitedTask awaited when !awaited.Task.IsCompleted:
                return;
        }
        waitingFor = null;
        Advance();
    }

    private bool Evaluate(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private void Advance()
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds wait:
                    waitingFor = wait;
                    waitSeconds = wait.Seconds;
                    return;
                case WaitUntil until:
                    if (Evaluate(until.Condition))
                    {
                        continue;
                    }
                    waitingFor = until;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }
                    waitingFor = other;
                    return;
                case Task task:
                    if (task.IsCompleted)
                    {
                        continue;
                    }
                    waitingFor = task;
                    return;
                case IAwaitedTask awaited:
                    if (awaited.Task.IsCompleted)
                    {
                        continue;
                    }
                    waitingFor = awaited;
                    return;
                default:
                    // Anything else (a number, say) waits one frame, as a bare yield does.
                    return;
            }
        }
        if (IsRunning)
        {
            Stop();
        }
    }

    private void Fail(Exception e)
    {
        if (!IsRunning)
        {
            return;
        }
        Log.Error(e, "routine of {Owner} failed", owner);
        Stop();
    }
}
