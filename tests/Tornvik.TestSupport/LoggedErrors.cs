using System.Reflection;
using Xunit.Sdk;

namespace Tornvik.TestSupport;

/// <summary>
/// The error watches of the running test. Every <see cref="TestPlatform"/> registers its watch
/// here, and <see cref="FailOnLoggedErrorsAttribute"/> checks them all after each test, so a test
/// needs no code of its own to fail on a swallowed error.
/// </summary>
/// <remarks>
/// The watches are kept per asynchronous flow: xunit runs each test (its class's constructor, the
/// method, the check after it) in one flow, and tests in parallel in flows of their own. A watch
/// made in a class fixture belongs to the flow of every test of that class.
/// </remarks>
public static class LoggedErrors
{
    private static readonly AsyncLocal<List<ErrorWatchSink>?> Current = new();

    /// <summary>A new watch for a log the test makes itself (a headless measurement's, say).</summary>
    public static ErrorWatchSink NewWatch()
    {
        var watch = new ErrorWatchSink();
        Register(watch);
        return watch;
    }

    /// <summary>Starts the running test's list of watches, unless it already has one.</summary>
    public static void BeginTest()
    {
        Current.Value ??= [];
    }

    /// <summary>Checks every watch of the running test; throws with every problem found.</summary>
    public static void CheckCurrentTest()
    {
        var watches = Current.Value;
        if (watches is null)
        {
            return;
        }

        List<string> problems;
        lock (watches)
        {
            problems = watches.SelectMany(w => w.Check()).ToList();
        }

        if (problems.Count > 0)
        {
            throw new XunitException(string.Join(Environment.NewLine, problems));
        }
    }

    internal static void Register(ErrorWatchSink watch)
    {
        var watches = Current.Value ??= [];
        lock (watches)
        {
            watches.Add(watch);
        }
    }
}

/// <summary>
/// Put on a test assembly (<c>[assembly: FailOnLoggedErrors]</c>): after every test, an error
/// logged through a test platform or a watch and not expected fails the test.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    /// <inheritdoc/>
    public override void Before(MethodInfo methodUnderTest) => LoggedErrors.BeginTest();

    /// <inheritdoc/>
    public override void After(MethodInfo methodUnderTest) => LoggedErrors.CheckCurrentTest();
}
