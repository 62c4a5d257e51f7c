/*
 * Drives an AlphaTween on a panel widget through the headless fixture: each test starts or samples
 * the tween, steps the platform by a chosen time and compares the widget's alpha or colour and the
 * tween's state with worked-out values. xUnit builds a new instance of the class for every case,
 * so the widget, the tween and the count of finished plays start fresh. Nothing waits on the real
 * clock; the tween moves when the platform is stepped, or at once when it is sampled or given a
 * zero duration.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Tweening;
using Tornvik.Platform.Widgets;

namespace Tornvik.Platform.Tests.Widgets;

public sealed class TweenerTests
{
    private readonly WidgetFixture _f = new();
    private readonly PanelWidget _widget;
    private readonly AlphaTween _fade;
    private int _finished;

    public TweenerTests()
    {
        _widget = _f.Add<PanelWidget>("popup", 100, 100, Vector2.Zero);
        _fade = _widget.SceneObject.AddComponent<AlphaTween>();
        // From 0 to 1 the alpha equals the eased factor, so with linear easing an expected alpha
        // is the seconds played divided by 0.5.
        _fade.From = 0f;
        _fade.To = 1f;
        _fade.Duration = 0.5f;
        // Counts ends in both directions, so a play forward and back again adds two.
        _fade.Finished += _ => _finished++;
        _widget.Alpha = 0f;
    }

    [Fact]
    public void A_tweener_is_idle_until_played()
    {
        _f.Platform.Step(10);
        Assert.False(_fade.Enabled);
        Assert.Equal(0f, _widget.Alpha);
    }

    [Theory]
    [InlineData(0.1, 0.2f)]
    [InlineData(0.25, 0.5f)]
    [InlineData(0.4, 0.8f)]
    public void Played_forward_it_is_at_the_fraction_of_its_duration(double seconds, float alpha)
    {
        // With a duration of 0.5 s, 0.1 s is a fifth of the way and gives 0.2; the steps all stop
        // short of the end, so no finish may be counted.
        _fade.PlayForward();
        _f.Platform.Step(TimeSpan.FromSeconds(seconds));
        Assert.Equal(alpha, _widget.Alpha, 4);
        Assert.Equal(0, _finished);
    }

    [Fact]
    public void It_arrives_exactly_disables_itself_and_reports_the_end_once()
    {
        _fade.PlayForward();
        _f.Platform.Step(TimeSpan.FromSeconds(0.49));
        Assert.Equal(0, _finished);

        // The total is now 0.51 s, past the 0.5 s duration, so the exact comparisons show that the
        // overshoot is cut off at the end value.
        _f.Platform.Step(TimeSpan.FromSeconds(0.02));
        Assert.Equal(1f, _widget.Alpha);
        Assert.Equal(1f, _fade.Factor);
        Assert.False(_fade.Enabled);

        // More frames after the end would reveal a tween that kept running and reported again.
        _f.Platform.Step(30);
        Assert.Equal(1, _finished);
    }

    // Duration, frame length in ms → frames to the end: never one late from summed frame times.
    [Theory]
    [InlineData(0.5f, 10, 50)]
    [InlineData(0.3f, 10, 30)]
    [InlineData(0.6f, 20, 30)]
    [InlineData(0.5f, 16, 32)]
    public void It_finishes_on_the_frame_its_duration_is_reached(float duration, int frameMs, int frames)
    {
        // For 0.5 s in 16 ms frames, 31 frames make 496 ms and must not finish; the 32nd makes 512
        // ms and must.
        _fade.Duration = duration;
        _fade.PlayForward();
        _f.Platform.Step(frames - 1, TimeSpan.FromMilliseconds(frameMs));
        Assert.Equal(0, _finished);
        _f.Platform.Step(TimeSpan.FromMilliseconds(frameMs));
        Assert.Equal(1, _finished);
        Assert.Equal(1f, _widget.Alpha); // exactly at the end, not a hair short
    }

    [Fact]
    public void Played_backward_it_returns_to_the_start()
    {
        // Puts the tween at its end first, since a reverse play needs some way to go: 0.125 s is a
        // quarter of the duration, so alpha falls from 1 to 0.75.
        _fade.Sample(1f, true);
        _fade.PlayReverse();
        _f.Platform.Step(TimeSpan.FromSeconds(0.125));
        Assert.Equal(0.75f, _widget.Alpha, 4);

        // Only 0.375 s was left, so this step overshoots and must stop at exactly 0.
        _f.Platform.Step(TimeSpan.FromSeconds(0.5));
        Assert.Equal(0f, _widget.Alpha);
        Assert.False(_fade.IsForward);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Toggle_alternates_forward_and_backward_even_midway()
    {
        _fade.Toggle(); // from the start: forward
        Assert.True(_fade.IsForward);
        _f.Platform.Step(TimeSpan.FromSeconds(0.2));
        Assert.Equal(0.4f, _widget.Alpha, 4);

        _fade.Toggle(); // midway: back again from where it is
        Assert.False(_fade.IsForward);
        // Backward from 0.4, 0.1 s takes off 0.2 and leaves 0.2; a restart from either end would
        // give another value.
        _f.Platform.Step(TimeSpan.FromSeconds(0.1));
        Assert.Equal(0.2f, _widget.Alpha, 4);

        _fade.Toggle();
        Assert.True(_fade.IsForward);
        _f.Platform.Step(TimeSpan.FromSeconds(1));
        Assert.Equal(1f, _widget.Alpha);

        _fade.Toggle();
        Assert.False(_fade.IsForward);
        _f.Platform.Step(TimeSpan.FromSeconds(1));
        Assert.Equal(0f, _widget.Alpha);
        // The two ends are the arrival at 1 and the one at 0; turning round midway counts as
        // neither.
        Assert.Equal(2, _finished);
    }

    [Theory]
    [InlineData(Easing.Linear, 0.5f, 0.5f)]
    [InlineData(Easing.InQuad, 0.5f, 0.25f)]
    [InlineData(Easing.OutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.Linear, -1f, 0f)]
    [InlineData(Easing.Linear, 2f, 1f)]
    public void Sampling_at_a_factor_applies_the_eased_value(Easing easing, float factor, float alpha)
    {
        // At factor 0.5, InQuad gives 0.5 squared, 0.25, and OutQuad the mirror of it, 0.75.
        // Factors of -1 and 2 are held to 0 and 1.
        _fade.Easing = easing;
        _fade.Sample(factor, false);
        Assert.Equal(alpha, _widget.Alpha, 4);
        // Factor keeps the clamped input, not the eased value: with InQuad it stays 0.5 while
        // alpha is 0.25.
        Assert.Equal(Math.Clamp(factor, 0f, 1f), _fade.Factor);
    }

    [Fact]
    public void A_delay_holds_each_play_before_it_moves()
    {
        _fade.Delay = 0.3f;
        _fade.PlayForward();
        _f.Platform.Step(TimeSpan.FromSeconds(0.2));
        Assert.Equal(0f, _widget.Alpha);
        // In all 0.4 s have passed; less the 0.3 s delay, 0.1 s of 0.5 s is played, which gives
        // 0.2.
        _f.Platform.Step(TimeSpan.FromSeconds(0.2)); // 0.1 s past the delay
        Assert.Equal(0.2f, _widget.Alpha, 4);
    }

    [Fact]
    public void A_handler_may_play_it_again_from_the_end()
    {
        // The check on the direction keeps this from looping: the end of the reverse play also
        // raises Finished, and must not start another.
        _fade.Finished += t =>
        {
            if (t.IsForward)
            {
                t.PlayReverse();
            }
        };
        _fade.PlayForward();
        _f.Platform.Step(TimeSpan.FromSeconds(0.5));
        // The tween disables itself at an end, so this shows that a play started inside the
        // handler outlasts that.
        Assert.True(_fade.Enabled);
        _f.Platform.Step(TimeSpan.FromSeconds(0.5));
        Assert.Equal(0f, _widget.Alpha);
        Assert.Equal(2, _finished);
    }

    [Fact]
    public void Begin_fades_from_the_alpha_now_and_a_zero_duration_arrives_at_once()
    {
        _widget.Alpha = 0.6f;
        // Begin takes up the component already on the object and reads From off the widget; half
        // of the 0.4 s then brings 0.6 down to 0.3.
        var t = AlphaTween.Begin(_widget.SceneObject, 0.4f, 0f);
        Assert.Same(_fade, t);
        Assert.Equal((0.6f, 0f), (t.From, t.To));
        _f.Platform.Step(TimeSpan.FromSeconds(0.2));
        Assert.Equal(0.3f, _widget.Alpha, 4);

        var now = AlphaTween.Begin(_widget.SceneObject, 0f, 1f);
        // No step comes between, so the value must have been applied before Begin returned.
        Assert.Equal(1f, _widget.Alpha);
        Assert.False(now.Enabled);
    }

    [Fact]
    public void A_colour_tween_blends_the_widgets_colour()
    {
        var t = ColorTween.Begin(_widget.SceneObject, 1f, new Rgba(0f, 0f, 1f));
        _widget.Color = Rgba.White;
        // Set by hand because the widget turned white only after Begin. Halfway from white to
        // blue, red and green are 0.5 and blue stays 1.
        t.From = Rgba.White;
        _f.Platform.Step(TimeSpan.FromSeconds(0.5));
        Assert.Equal(new Rgba(0.5f, 0.5f, 1f), _widget.Color);
    }

    [Fact]
    public void A_tweener_on_a_hidden_object_waits_until_it_is_shown()
    {
        _widget.SceneObject.SetActive(false);
        _fade.PlayForward();
        _f.Platform.Step(10);
        Assert.Equal(0f, _widget.Alpha);

        _widget.SceneObject.SetActive(true);
        // A quarter second after showing gives exactly half, so the frames spent hidden did not
        // count towards the play.
        _f.Platform.Step(TimeSpan.FromSeconds(0.25));
        Assert.Equal(0.5f, _widget.Alpha, 4);
    }
}
