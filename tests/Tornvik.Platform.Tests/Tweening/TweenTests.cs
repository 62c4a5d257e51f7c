/*
 * Checks that tweens move and turn scene objects by scaled frame time, land exactly on their
 * target and leave the scene's list when they stop. A test starts a tween through the scene, steps
 * the test platform by chosen amounts and reads the object and the tween's state between steps.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Tweening;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Tweening;

public sealed class TweenTests
{
    private readonly TestPlatform _p = new();

    /// <summary>
    /// Expected x is 10 times the eased fraction: at 0.5, InQuad gives 0.25 and so 2.5, while
    /// OutQuad gives 1 - 0.25 = 0.75 and so 7.5.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.25f, 2.5f)]
    [InlineData(Easing.Linear, 0.5f, 5f)]
    [InlineData(Easing.InQuad, 0.5f, 2.5f)]
    [InlineData(Easing.OutQuad, 0.5f, 7.5f)]
    [InlineData(Easing.InOutSine, 0.5f, 5f)]
    public void A_move_follows_its_easing_and_arrives_exactly_at_its_duration(Easing easing, float fraction, float expectedX)
    {
        var o = _p.Scene.CreateObject("o");
        var target = new Vector3(10f, -3f, 7.125f);
        var tween = _p.Scene.Tweens.MoveTo(o, target, 1f, easing);
        var completed = 0;
        tween.Completed += _ => completed++;

        _p.Step(TimeSpan.FromSeconds(fraction));
        Assert.Equal(expectedX, o.Position.X, 4);
        Assert.True(tween.IsPlaying);

        _p.Step(TimeSpan.FromSeconds(1 - fraction));
        Assert.Equal(target, o.Position); // exactly, not approximately
        Assert.False(tween.IsPlaying);
        // One more frame after arrival, to show that Completed is not raised a second time.
        _p.Step();
        Assert.Equal(1, completed);
    }

    // Duration, frame length in ms → frames to arrive: never one late from summed frame times.
    [Theory]
    [InlineData(0.3f, 10, 30)]
    [InlineData(1.0f, 10, 100)]
    [InlineData(0.6f, 20, 30)]
    [InlineData(0.8f, 16, 50)]
    public void A_move_arrives_on_the_frame_its_duration_is_reached(float duration, int frameMs, int frames)
    {
        var o = _p.Scene.CreateObject("o");
        var tween = _p.Scene.Tweens.MoveTo(o, Vector3.UnitX, duration);
        // For 0.3 s in 10 ms frames, 29 frames make 0.29 s and the 30th must arrive. As a float,
        // 0.3 is slightly more than 0.3, so comparing the raw value with the elapsed time would
        // come a frame late.
        _p.Step(frames - 1, TimeSpan.FromMilliseconds(frameMs));
        Assert.True(tween.IsPlaying);
        _p.Step(TimeSpan.FromMilliseconds(frameMs));
        Assert.False(tween.IsPlaying);
        Assert.Equal(Vector3.UnitX, o.Position);
    }

    [Fact]
    public void A_turn_arrives_exactly_at_its_target_rotation()
    {
        var o = _p.Scene.CreateObject("o");
        var target = Rotation.AngleAxis(-70f, Vector3.UnitY);
        _p.Scene.Tweens.RotateTo(o, target, 0.8f);
        _p.Step(TimeSpan.FromSeconds(0.4));
        // Halfway through, the object must not be there yet; otherwise a turn that jumped at once
        // would pass.
        Assert.NotEqual(target, o.Rotation);
        _p.Step(TimeSpan.FromSeconds(0.4));
        Assert.Equal(target, o.Rotation);
    }

    [Fact]
    public void Tweens_obey_the_time_scale()
    {
        var o = _p.Scene.CreateObject("o");
        _p.Scene.Clock.TimeScale = 0.5f;
        _p.Scene.Tweens.MoveTo(o, Vector3.UnitX, 1f, Easing.Linear);
        _p.Step(TimeSpan.FromSeconds(1));
        Assert.Equal(0.5f, o.Position.X, 5);
    }

    [Fact]
    public void A_new_move_replaces_the_running_one_and_a_zero_duration_arrives_at_once()
    {
        var o = _p.Scene.CreateObject("o");
        var first = _p.Scene.Tweens.MoveTo(o, Vector3.UnitX, 1f);
        var second = _p.Scene.Tweens.MoveTo(o, Vector3.UnitY, 0f);

        // The replaced move is stopped without counting as complete, and the zero-length one has
        // finished inside MoveTo, before any step.
        Assert.False(first.IsPlaying);
        Assert.False(first.IsComplete);
        Assert.True(second.IsComplete);
        Assert.Equal(Vector3.UnitY, o.Position);
        // Longer than the first move's second, so if it were still running it would pull the
        // object to UnitX.
        _p.Step(TimeSpan.FromSeconds(2));
        Assert.Equal(Vector3.UnitY, o.Position);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops()
    {
        var o = _p.Scene.CreateObject("o");
        var tween = _p.Scene.Tweens.MoveTo(o, Vector3.UnitX, 1f);
        o.Destroy();
        _p.Step();
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, _p.Scene.Tweens.Count);
    }
}
