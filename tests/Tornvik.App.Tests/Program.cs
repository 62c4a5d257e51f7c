using Tornvik.App.Tests.Records;

namespace Tornvik.App.Tests;

/// <summary>
/// The entry point when this assembly is run as a program rather than by the test runner: a helper
/// process for the tests that kill a save half-way (see <see cref="SaveHelper"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args) => SaveHelper.Run(args);
}
