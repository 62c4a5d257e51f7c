using System.Globalization;
using Tornvik.Platform.Logging;

namespace Tornvik.Records.Plant;

/// <summary>Tries a server before it is kept: "Connected to … as …, 1,204 jobs", or why not.</summary>
public static class PlantConnectionTest
{
    /// <summary>True and the line when the server can be used, else false and why not (one line, no password).</summary>
    public static (bool Ok, string Text) Run(PlantAddress address, TimeProvider time, Log log, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        var opening = RecordStore.OpenServer(address, time, log, timeout);
        if (opening.Store is not { } store)
        {
            return (false, "Not connected: " + (opening.Problem ?? "the server cannot be used"));
        }

        using (store)
        {
            var jobs = store.CountJobs();
            if (jobs is null)
            {
                return (false, "Not connected: " + store.LastProblem);
            }

            var text = string.Create(CultureInfo.CurrentCulture, $"Connected to {address.Display} as {address.User}, {jobs.Value:N0} jobs");
            return (true, store.ReadOnly ? text + " (read only: a newer version of Tornvik keeps them)" : text);
        }
    }
}
