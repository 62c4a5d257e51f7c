/*
 * Pins down when tasks run: at once on starting, then during a frame step once their wait is over.
 * The tests start Steps iterators on an Owner component, move the test platform's time by hand and
 * compare the shared journal, whose order of entries is the order in which the code ran. A step
 * may be given a length, so due times are exact and no test waits in real time.
 */
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Tasks;

public sealed class TaskRunnerTests
{
    private readonly TestPlatform _p = new();
    private readonly List<string> _journal = [];
    private readonly Owner _owner;

    public TaskRunnerTests()
    {
        _owner = _p.Scene.CreateObject("owner").AddComponent<Owner>();
    }

    [Fact]
    public void Starting_a_task_runs_it_at_once_up_to_its_first_wait()
    {
        _owner.StartTask(Steps("t", Wait.Seconds(1)));
        Assert.Equal(["t.0"], _journal);
    }

    // Frame length in ms, wait in seconds, the first frame (counted from 1) at which the task resumes.
    [Theory]
    [InlineData(100, 0.5, 5)]
    [InlineData(100, 0.45, 5)]
    [InlineData(200, 0.2, 1)]
    [InlineData(250, 1.0, 4)]
    [InlineData(16, 0.0, 1)]
    public void A_seconds_wait_resumes_exactly_at_the_first_frame_whose_time_has_reached_it(int frameMs, double seconds, int resumeFrame)
    {
        _owner.StartTask(Steps("t", Wait.Seconds(seconds)));
        var frame = TimeSpan.FromMilliseconds(frameMs);

        // Stops one frame short, then takes the deciding frame alone. For 0.45 s in 100 ms frames,
        // four frames reach 0.4 s and the fifth, at 0.5 s, resumes the task; for a resume at frame
        // 1 this call steps zero frames.
        _p.Step(resumeFrame - 1, frame);
        Assert.DoesNotContain("t.1", _journal);
        _p.Step(frame);
        Assert.Contains("t.1", _journal);
    }

    [Fact]
    public void Waits_are_measured_from_the_frame_time_at_which_they_were_yielded()
    {
        // 0.1 + 0.2 must be due at exactly 0.3 s, not a frame late from rounding.
        _owner.StartTask(Steps("t", Wait.Seconds(0.1), Wait.Seconds(0.2)));
        var frame = TimeSpan.FromMilliseconds(100);
        _p.Step(frame);
        Assert.Equal(["t.0", "t.1"], _journal);
        // The second wait counts from 0.1 s, where the first ended, so it is due at 0.3 s and this
        // frame at 0.2 s must add nothing.
        _p.Step(frame);
        Assert.Equal(["t.0", "t.1"], _journal);
        _p.Step(frame);
        Assert.Equal(["t.0", "t.1", "t.2"], _journal);
    }

    [Fact]
    public void A_frame_wait_resumes_on_the_next_frame_even_when_no_time_passes()
    {
        _owner.StartTask(Steps("t", Wait.Frame, Wait.Frame));
        // A step of zero length still counts as a frame, and one step must end one frame wait, not
        // both.
        _p.Step(TimeSpan.Zero);
        Assert.Equal(["t.0", "t.1"], _journal);
        _p.Step(TimeSpan.Zero);
        Assert.Equal(["t.0", "t.1", "t.2"], _journal);
    }

    [Fact]
    public void Tasks_resume_in_start_order_after_the_frame_updates()
    {
        _p.Scene.CreateObject("updater").AddComponent(new Updater(_journal));
        _owner.StartTask(Steps("a", Wait.Frame));
        _owner.StartTask(Steps("b", Wait.Frame));
        _owner.StartTask(Steps("c", Wait.Frame));
        // Starting the tasks has already written a.0, b.0 and c.0; clearing leaves the entries of
        // the one frame under test.
        _journal.Clear();

        _p.Step();

        Assert.Equal(["update", "a.1", "b.1", "c.1"], _journal);
    }

    [Fact]
    public void A_task_started_while_tasks_resume_first_resumes_on_the_next_frame()
    {
        _owner.StartTask(Starter());
        // This step resumes Starter, which starts inner and so writes inner.0 at once. Inner's own
        // frame wait must not end in the same pass, or a task that starts others could run on
        // without a frame between.
        _p.Step();
        Assert.Equal(["inner.0"], _journal);
        _p.Step();
        Assert.Equal(["inner.0", "inner.1"], _journal);

        IEnumerator<Wait> Starter()
        {
            yield return Wait.Frame;
            _owner.StartTask(Steps("inner", Wait.Frame));
        }
    }

    [Fact]
    public void A_task_ends_when_its_owner_is_destroyed_or_it_is_stopped()
    {
        var a = _owner.StartTask(Steps("a", Wait.Frame, Wait.Frame));
        var other = _p.Scene.CreateObject("other").AddComponent<Owner>();
        var b = other.StartTask(Steps("b", Wait.Frame, Wait.Frame));

        Component.StopTask(a);
        other.SceneObject.Destroy();
        // Two frames would carry both tasks to their end, so three steps are enough to expose one
        // that is still running.
        _p.Step(3);

        Assert.Equal(["a.0", "b.0"], _journal);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.Equal(0, _p.Scene.Tasks.Count);
    }

    [Fact]
    public void A_task_survives_its_object_being_deactivated()
    {
        _owner.StartTask(Steps("t", Wait.Frame));
        _owner.SceneObject.SetActive(false);
        _p.Step();
        Assert.Equal(["t.0", "t.1"], _journal);
    }

    [Fact]
    public void Waiting_for_another_task_resumes_once_it_has_ended()
    {
        // Inner is started first because tasks resume in start order, which lets outer see it
        // ended within the same frame.
        var inner = _owner.StartTask(Steps("inner", Wait.Seconds(0.5)));
        _owner.StartTask(Steps("outer", Wait.For(inner)));
        var frame = TimeSpan.FromMilliseconds(250);

        _p.Step(frame);
        Assert.Equal(["inner.0", "outer.0"], _journal);
        _p.Step(frame); // inner resumes first and ends; outer, checked after it, goes on in the same frame
        Assert.Equal(["inner.0", "outer.0", "inner.1", "outer.1"], _journal);
    }

    [Fact]
    public void Seconds_are_scaled_frame_time()
    {
        _p.Scene.Clock.TimeScale = 0.5f;
        _owner.StartTask(Steps("t", Wait.Seconds(1)));
        // Three frames of 500 ms at half speed make 0.75 s of scaled time; the fourth reaches the
        // full second.
        _p.Step(3, TimeSpan.FromMilliseconds(500));
        Assert.DoesNotContain("t.1", _journal);
        _p.Step(TimeSpan.FromMilliseconds(500));
        Assert.Contains("t.1", _journal);
    }

    [Fact]
    public void A_task_that_throws_ends_and_is_logged()
    {
        _p.ExpectError("failed: System.InvalidOperationException: bad step");
        var t = _owner.StartTask(Failing());
        // The throw comes after the first wait, so it happens inside this step, which must return
        // normally.
        _p.Step();
        Assert.False(t.IsRunning);
        Assert.True(_p.LogSink.Contains(LogLevel.Error, "failed"));

        static IEnumerator<Wait> Failing()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("bad step");
        }
    }

    /// <summary>
    /// Writes name.0 when started and name.k after the k-th wait, so n waits give n + 1 entries:
    /// two waits give t.0, t.1 and t.2. The last entry stands after the loop because no wait
    /// follows it.
    /// </summary>
    private IEnumerator<Wait> Steps(string name, params Wait[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            _journal.Add($"{name}.{i}");
            yield return waits[i];
        }

        _journal.Add($"{name}.{waits.Length}");
    }

    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// Shares the test's journal so that frame updates and task steps can be compared in one order.
    /// </summary>
    private sealed class Updater(List<string> journal) : Component
    {
        protected override void Update() => journal.Add("update");
    }
}
