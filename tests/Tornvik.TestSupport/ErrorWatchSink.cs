using Tornvik.Platform.Logging;

namespace Tornvik.TestSupport;

/// <summary>
/// Keeps the error entries of a log so that a test fails on an error the code under test logged
/// and swallowed (scene hooks and tasks log an exception and go on). A test that provokes an
/// error on purpose says so with <see cref="Expect"/>; an expected error that never comes fails
/// the test as well.
/// </summary>
public sealed class ErrorWatchSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _errors = [];
    private readonly List<string> _expected = [];

    /// <summary>Error entries written since the last <see cref="Check"/>.</summary>
    public IReadOnlyList<LogEntry> Errors
    {
        get
        {
            lock (_gate)
            {
                return [.. _errors];
            }
        }
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        if (entry.Level < LogLevel.Error)
        {
            return;
        }

        lock (_gate)
        {
            _errors.Add(entry);
        }
    }

    /// <summary>The test provokes an error whose message contains <paramref name="fragment"/>.</summary>
    public void Expect(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        lock (_gate)
        {
            _expected.Add(fragment);
        }
    }

    /// <summary>
    /// The problems since the last check: each error no expectation covers, each expectation no
    /// error met. Forgets errors and expectations, so that a platform shared by several tests
    /// charges each error to the test in which it was logged.
    /// </summary>
    public IReadOnlyList<string> Check()
    {
        lock (_gate)
        {
            var problems = new List<string>();
            foreach (var e in _errors.Where(e => !_expected.Any(x => e.Message.Contains(x, StringComparison.Ordinal))))
            {
                problems.Add("unexpected error logged: " + e.Message);
            }

            foreach (var x in _expected.Where(x => !_errors.Any(e => e.Message.Contains(x, StringComparison.Ordinal))))
            {
                problems.Add($"an error containing \"{x}\" was expected but not logged");
            }

            _errors.Clear();
            _expected.Clear();
            return problems;
        }
    }
}
