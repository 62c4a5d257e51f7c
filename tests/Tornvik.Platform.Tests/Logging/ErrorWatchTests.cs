/*
 * Checks the watch that turns logged errors into test failures, first on a sink made by hand and
 * then through the check that runs for each test. The first two tests write entries straight to an
 * ErrorWatchSink and compare the list that Check returns. The other two let a component throw in
 * Start during a platform step, then call LoggedErrors.CheckCurrentTest themselves, so that the
 * failure is caught inside the test.
 */
using Tornvik.Platform.Logging;
using Tornvik.TestSupport;
using Xunit.Sdk;

namespace Tornvik.Platform.Tests.Logging;

/// <summary>The shared error watch: a fake that let an error through would hide the crashes it is there to show.</summary>
public sealed class ErrorWatchTests
{
    private static LogEntry Entry(LogLevel level, string message) => new(DateTimeOffset.UnixEpoch, level, message);

    [Fact]
    public void Only_errors_no_expectation_covers_are_reported_and_each_check_forgets_what_it_saw()
    {
        var watch = new ErrorWatchSink();
        watch.Write(Entry(LogLevel.Warning, "a warning is no fault"));
        watch.Write(Entry(LogLevel.Error, "A hook failed: boom"));
        watch.Write(Entry(LogLevel.Error, "Screenshot could not be written"));
        // Expect comes after the entry it covers here and before it in the platform test below;
        // both orders must match.
        watch.Expect("could not be written");

        Assert.Equal(["unexpected error logged: A hook failed: boom"], watch.Check());
        Assert.Empty(watch.Check());
        Assert.Empty(watch.Errors);
    }

    [Fact]
    public void An_expected_error_that_never_comes_is_reported()
    {
        var watch = new ErrorWatchSink();
        watch.Expect("boom");
        watch.Write(Entry(LogLevel.Error, "something else"));

        // One check reports both kinds of fault, uncovered errors first and unmet expectations
        // after them.
        Assert.Equal(["unexpected error logged: something else", "an error containing \"boom\" was expected but not logged"], watch.Check());
    }

    [Fact]
    public void A_swallowed_error_in_a_scene_hook_fails_the_running_test()
    {
        var p = new TestPlatform();
        p.Scene.CreateObject("x").AddComponent<ThrowingComponent>();
        // Step returns normally although Start throws: the scene logs the exception, so only the
        // watch can show it.
        p.Step();

        var failure = Assert.Throws<XunitException>(LoggedErrors.CheckCurrentTest);
        Assert.Contains("unexpected error logged", failure.Message);
        Assert.Contains("start went wrong", failure.Message);

        // Checked and forgotten: the check after this test finds nothing more.
        LoggedErrors.CheckCurrentTest();
    }

    [Fact]
    public void An_expected_error_passes_and_a_watch_made_by_the_test_is_checked_too()
    {
        var p = new TestPlatform();
        p.ExpectError("start went wrong");
        p.Scene.CreateObject("x").AddComponent<ThrowingComponent>();
        p.Step();
        var own = LoggedErrors.NewWatch();
        own.Write(Entry(LogLevel.Error, "from a log of the test's own"));

        var failure = Assert.Throws<XunitException>(LoggedErrors.CheckCurrentTest);
        // The whole message is compared, so the expected platform error must add nothing to it.
        Assert.Equal("unexpected error logged: from a log of the test's own", failure.Message);
    }

    private sealed class ThrowingComponent : Tornvik.Platform.Scenes.Component
    {
        protected override void Start() => throw new InvalidOperationException("start went wrong");
    }
}
