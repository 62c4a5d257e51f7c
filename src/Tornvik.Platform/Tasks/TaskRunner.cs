using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Timing;

namespace Tornvik.Platform.Tasks;

/// <summary>
/// Runs cooperative tasks: C# iterators that yield <see cref="Wait"/> values.
/// </summary>
/// <remarks>
/// <para>Starting a task runs it at once, inside the call to <see cref="Start"/>, up to its first wait.</para>
/// <para>Once per frame, after the components' updates, every task that is due resumes, in the
/// order the tasks were started. A task is never resumed in the frame in which it yielded:
/// <see cref="Wait.Frame"/> resumes on the next frame; <c>Wait.Seconds(s)</c> yielded at frame
/// time t resumes on the first later frame whose frame time is at least t + s (so a wait of 0
/// also resumes on the next frame); <see cref="Wait.For"/> resumes on the first later frame at
/// which the other task has ended. Tasks started while tasks resume have already run their first
/// step and resume from the next frame on.</para>
/// <para>A task ends when its iterator finishes, when it is stopped, when it throws (the exception
/// is logged) or when its owner component is destroyed.</para>
/// </remarks>
public sealed class TaskRunner
{
    private readonly FrameClock _clock;
    private readonly Log _log;
    private readonly List<TaskHandle> _tasks = [];
    private readonly List<TaskHandle> _snapshot = [];

    internal TaskRunner(FrameClock clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Number of tasks still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tasks)
            {
                if (t.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts <paramref name="routine"/> for <paramref name="owner"/> and runs it up to its first wait.</summary>
    public TaskHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new TaskHandle(owner, routine, routine.GetType().Name);
        if (owner.IsDestroyed)
        {
            _log.Warning($"Task {handle.Name} not started: its owner {owner.GetType().Name} is destroyed");
            handle.End();
            return handle;
        }

        _tasks.Add(handle);
        Step(handle);
        return handle;
    }

    /// <summary>Stops a task; it does not run again. Stopping an ended task does nothing.</summary>
    public static void Stop(TaskHandle? handle) => handle?.End();

    /// <summary>Stops every task of <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        foreach (var t in _tasks)
        {
            if (ReferenceEquals(t.Owner, owner))
            {
                t.End();
            }
        }
    }

    /// <summary>Resumes every due task once, in start order. Called once per frame by the scene.</summary>
    internal void ResumeDue()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_tasks);
        foreach (var t in _snapshot)
        {
            if (!t.IsRunning)
            {
                continue;
            }

            if (t.Owner.IsDestroyed)
            {
                t.End();
                continue;
            }

            if (IsDue(t))
            {
                Step(t);
            }
        }

        _snapshot.Clear();
        _tasks.RemoveAll(static t => !t.IsRunning);
    }

    private bool IsDue(TaskHandle t)
    {
        if (_clock.FrameCount <= t.ResumeAfterFrame)
        {
            return false;
        }

        return t.Current.Kind switch
        {
            WaitKind.Seconds => _clock.TimeTicks >= t.ResumeAtTicks,
            WaitKind.Task => t.Current.Task is null || !t.Current.Task.IsRunning,
            _ => true,
        };
    }

    private void Step(TaskHandle t)
    {
        bool more;
        try
        {
            more = t.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            _log.Error($"Task {t.Name} of {t.Owner.GetType().Name} failed: {ex}");
            t.End();
            return;
        }

        if (!more || !t.IsRunning)
        {
            t.End();
            return;
        }

        var wait = t.Routine.Current;
        t.Current = wait;
        t.ResumeAfterFrame = _clock.FrameCount;
        if (wait.Kind == WaitKind.Seconds)
        {
            t.ResumeAtTicks = FrameClock.TicksAfter(_clock.TimeTicks, wait.Duration);
        }
    }
}
