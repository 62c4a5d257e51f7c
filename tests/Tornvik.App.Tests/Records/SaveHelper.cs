using Microsoft.Extensions.Time.Testing;
using Tornvik.Platform.Logging;
using Tornvik.Records;
using Tornvik.Tolerances;

namespace Tornvik.App.Tests.Records;

/// <summary>
/// What the helper process does: "hang-in-save DB" starts a save and stops inside its transaction,
/// after the job's row is written; "save-loop DB" saves jobs, each with an as-left result, until it
/// is killed. Each prints a line to standard output at every step the test waits for.
/// </summary>
internal static class SaveHelper
{
    public const string HangInSave = "hang-in-save";
    public const string SaveLoop = "save-loop";

    public static int Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: hang-in-save|save-loop DATABASE");
            return 2;
        }

        var time = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 9, 0, 0, TimeSpan.Zero));
        var opening = RecordStore.Open(args[1], time, new Log(time));
        if (opening.Store is not { } store)
        {
            Console.Error.WriteLine(opening.Problem);
            return 3;
        }

        switch (args[0])
        {
            case HangInSave:
                store.SaveCheckpoint = () =>
                {
                    Console.WriteLine("in transaction");
                    Console.Out.Flush();
                    Thread.Sleep(Timeout.Infinite);
                };
                store.SaveJob(RecordSamples.Job());
                return 1;
            case SaveLoop:
                for (var n = 1; ; n++)
                {
                    time.Advance(TimeSpan.FromMinutes(1));
                    var id = store.SaveJob(RecordSamples.Job(scale: n));
                    if (id is null || !store.AddAsLeft(id.Value, RecordSamples.Result(0.1f, AppliedTolerance.Standard(false))))
                    {
                        Console.Error.WriteLine(store.LastProblem);
                        return 4;
                    }

                    Console.WriteLine($"saved {n}");
                }

            default:
                return 2;
        }
    }
}
