/*
 * Fixes the order in which a scene calls the hooks of its components, and what happens when
 * objects are disabled, moved, destroyed or throw. LifecycleRecorder components write their name
 * and hook into the shared _journal, which is compared with an exact sequence, so a missing, extra
 * or misplaced call fails. On an active object Awake and OnEnable run as soon as a component is
 * added, while Start and Update wait for _p.Step, which runs one frame. Tests concerned with later
 * calls clear the journal after their set-up. A test whose hook throws announces it with
 * ExpectError, since a logged error would otherwise fail it.
 */
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Scenes;

public sealed class LifecycleTests
{
    private readonly TestPlatform _p = new();
    /// <summary>
    /// Recorders append in call order, so one list shows how the calls of several components
    /// interleave.
    /// </summary>
    private readonly List<string> _journal = [];

    [Fact]
    public void Hooks_run_in_lifecycle_order_from_creation_to_quit()
    {
        var o = _p.Scene.CreateObject("engine");
        o.AddComponent(new LifecycleRecorder(_journal, "a"));
        Assert.Equal(["a.Awake", "a.OnEnable"], _journal);

        _p.Step();
        _p.Step();
        _p.Scene.SetPaused(true);
        _p.Scene.SetPaused(true); // no change, no call
        _p.Scene.SetPaused(false);
        _p.Scene.SetFocused(true);
        // Quit does the teardown itself, without waiting for a frame: the quit hook first, then
        // OnDisable and OnDestroy.
        _p.Scene.Quit();
        _p.Step(); // nothing runs after quit

        Assert.Equal(
            [
                "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update",
                "a.Pause(True)", "a.Pause(False)", "a.Focus(True)",
                "a.Quit", "a.OnDisable", "a.OnDestroy",
            ],
            _journal);
    }

    [Fact]
    public void A_frame_starts_every_new_component_before_updating_any()
    {
        var o = _p.Scene.CreateObject("o");
        o.AddComponent(new LifecycleRecorder(_journal, "a"));
        o.AddComponent(new LifecycleRecorder(_journal, "b"));
        _journal.Clear();

        _p.Step();

        // Starting and updating are two passes over the components. In a single pass a would
        // update while b had not started.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update"], _journal);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_on_the_next_frame()
    {
        var o = _p.Scene.CreateObject("o");
        o.AddComponent(new Spawner(o, _journal));
        _p.Step();
        // The spawner adds the component in its Update, when the starts of this frame are over.
        // Awake and OnEnable still run at once, but the newcomer gets neither Start nor Update
        // until the next frame.
        Assert.Equal(["late.Awake", "late.OnEnable"], _journal);

        _p.Step();
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update"], _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_components_below_it_and_activating_enables_them()
    {
        var parent = _p.Scene.CreateObject("parent");
        var child = _p.Scene.CreateObject("child", parent);
        var recorder = child.AddComponent(new LifecycleRecorder(_journal, "c"));
        _p.Step();
        _journal.Clear();

        parent.SetActive(false);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also counts the
        // parents, and it is the one that the components follow.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(recorder.IsActiveAndEnabled);
        _p.Step(); // no Update while inactive
        parent.SetActive(true);
        _p.Step();

        // Start is missing here because it ran in the first step and is not repeated when a
        // component is enabled again.
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update"], _journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_and_starts_only_once_it_is_active()
    {
        var o = _p.Scene.CreateObject("o");
        o.SetActive(false);
        // Even Awake is held back on an inactive object, so the journal stays empty through a
        // whole frame.
        o.AddComponent(new LifecycleRecorder(_journal, "a"));
        _p.Step();
        Assert.Empty(_journal);

        o.SetActive(true);
        _p.Step();

        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update"], _journal);
    }

    [Fact]
    public void Enable_and_disable_fire_only_on_a_change_and_a_disabled_component_does_not_start()
    {
        var o = _p.Scene.CreateObject("o");
        var a = o.AddComponent(new LifecycleRecorder(_journal, "a"));
        // Disabled before its first frame, so Start is still due. The step below passes without
        // it, and it comes in the first frame after the component is enabled again.
        a.Enabled = false;
        a.Enabled = false;
        _p.Step();
        a.Enabled = true;
        a.Enabled = true;
        _p.Step();

        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update"], _journal);
    }

    [Fact]
    public void Destroying_an_object_disables_and_destroys_its_tree_and_nothing_runs_afterwards()
    {
        var parent = _p.Scene.CreateObject("parent");
        var child = _p.Scene.CreateObject("child", parent);
        parent.AddComponent(new LifecycleRecorder(_journal, "p"));
        child.AddComponent(new LifecycleRecorder(_journal, "c"));
        _p.Step();
        _journal.Clear();

        parent.Destroy();
        _p.Step();
        // Pause reaches components outside the frame loop, so this checks that destroyed ones are
        // left out there too.
        _p.Scene.SetPaused(true);

        // Children go before their parent, and each component is disabled right before it is
        // destroyed.
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"], _journal);
        Assert.True(child.IsDestroyed);
        Assert.Null(_p.Scene.Find("parent"));
    }

    [Fact]
    public void Components_are_found_on_the_object_or_its_nearest_ancestor_that_has_one()
    {
        var root = _p.Scene.CreateObject("root");
        var mid = _p.Scene.CreateObject("mid", root);
        var leaf = _p.Scene.CreateObject("leaf", mid);
        var atRoot = root.AddComponent(new LifecycleRecorder(_journal, "root"));
        var atMid = mid.AddComponent(new LifecycleRecorder(_journal, "mid"));

        Assert.Same(atMid, leaf.GetComponentInParent<LifecycleRecorder>());
        // The search begins at the object itself: root has no parent and still finds its own
        // component. GetComponent, below, does not look at ancestors at all.
        Assert.Same(atRoot, root.GetComponentInParent<LifecycleRecorder>());
        Assert.Null(leaf.GetComponent<LifecycleRecorder>());
        Assert.Same(leaf, _p.Scene.Find("leaf"));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on()
    {
        // The logged text names the component type, the hook and the object, which is what a
        // reader of the log needs to find the fault.
        _p.ExpectError("Thrower.Update on o failed");
        var o = _p.Scene.CreateObject("o");
        o.AddComponent<Thrower>();
        // Added after the thrower, so its Update is due later in the same frame and shows that the
        // exception did not end the pass.
        o.AddComponent(new LifecycleRecorder(_journal, "b"));
        _p.Step();

        Assert.Contains("b.Update", _journal);
        Assert.True(_p.LogSink.Contains(LogLevel.Error, "Thrower.Update"));
    }

    [Fact]
    public void Reparenting_keeps_the_roots_in_step_so_that_every_object_is_found_and_torn_down()
    {
        var a = _p.Scene.CreateObject("a");
        var b = _p.Scene.CreateObject("b");
        var child = _p.Scene.CreateObject("child", a);
        child.AddComponent(new LifecycleRecorder(_journal, "c"));

        // b was a root and has to leave the list when it gets a parent; child joins the list when
        // its parent is taken away. Find and Quit must reach both after the moves.
        b.SetParent(a);
        Assert.Equal([a], _p.Scene.Roots);
        child.SetParent(null);
        Assert.Equal([a, child], _p.Scene.Roots);
        Assert.Same(child, _p.Scene.Find("child"));

        _p.Scene.Quit();
        Assert.Contains("c.OnDestroy", _journal);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_hook_that_throws_while_being_destroyed_does_not_stop_the_teardown()
    {
        _p.ExpectError("ThrowsOnDestroy on child failed while being destroyed");
        var parent = _p.Scene.CreateObject("parent");
        var child = _p.Scene.CreateObject("child", parent);
        // This component throws before the recorder beside it and the parent have had their turn.
        // Both must still be torn down, and the thrower itself must end up destroyed.
        var bad = child.AddComponent<ThrowsOnDestroy>();
        child.AddComponent(new LifecycleRecorder(_journal, "after"));
        parent.AddComponent(new LifecycleRecorder(_journal, "p"));
        _p.Step();
        _journal.Clear();

        parent.Destroy();
        _p.Step();

        Assert.True(bad.IsDestroyed);
        Assert.Equal(["after.OnDisable", "after.OnDestroy", "p.OnDisable", "p.OnDestroy"], _journal);
        Assert.True(_p.LogSink.Contains(LogLevel.Error, "ThrowsOnDestroy"));
    }

    [Fact]
    public void A_component_that_destroys_its_object_in_update_is_not_updated_again()
    {
        var o = _p.Scene.CreateObject("o");
        // Added first, so it destroys the object in the middle of the update pass. The recorder
        // has had its Start by then, but its own Update in that same frame must be skipped.
        o.AddComponent<SelfDestroyer>();
        o.AddComponent(new LifecycleRecorder(_journal, "r"));
        _p.Step();
        _p.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.OnDisable", "r.OnDestroy"], _journal);
    }

    [Fact]
    public void World_position_and_rotation_follow_the_parent_chain()
    {
        var parent = _p.Scene.CreateObject("parent");
        parent.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        parent.LocalRotation = Platform.Mathematics.Rotation.AngleAxis(90, System.Numerics.Vector3.UnitY);
        var child = _p.Scene.CreateObject("child", parent);
        child.LocalPosition = new System.Numerics.Vector3(0, 0, 2);

        // +z turned 90° about y points along +x.
        AssertNear(new System.Numerics.Vector3(3, 0, 0), child.Position);
        // Setting the world position works back to the local one: (1, 5, 0) less the parent's (1,
        // 0, 0) is (0, 5, 0), which a turn about y leaves as it is.
        child.Position = new System.Numerics.Vector3(1, 5, 0);
        AssertNear(new System.Numerics.Vector3(0, 5, 0), child.LocalPosition);
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
    {
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    private sealed class Spawner(SceneObject target, List<string> journal) : Component
    {
        /// <summary>
        /// Limits the spawning to the first Update. Without it the second frame would add another
        /// recorder, and its Awake would spoil the expected journal.
        /// </summary>
        private bool _done;

        protected override void Update()
        {
            if (!_done)
            {
                _done = true;
                target.AddComponent(new LifecycleRecorder(journal, "late"));
            }
        }
    }

    private sealed class ThrowsOnDestroy : Component
    {
        protected override void OnDestroy() => throw new InvalidOperationException("boom");
    }

    private sealed class SelfDestroyer : Component
    {
        /// <summary>
        /// Destroys the object while the scene is still going through its components, which is the
        /// case the test is after.
        /// </summary>
        protected override void Update() => SceneObject.Destroy();
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
