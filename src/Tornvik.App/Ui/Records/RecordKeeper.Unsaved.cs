using System.Globalization;
using Tornvik.Records;

namespace Tornvik.Ui.Records;

// Results the records refused (a read-only folder, a full disk, another program's lock): kept until
// the program closes, and saved, in the order they were shown, before the next result is, as the
// jobs and as-left results they would have been, with the time they were measured.
public sealed partial class RecordKeeper
{
    /// <summary>How many refused results are kept; past this the oldest is given up (the log says so).</summary>
    public const int MaxUnsavedResults = 50;

    private readonly Queue<UnsavedResult> _unsavedResults = new();

    /// <summary>Results the records refused that wait to be saved.</summary>
    public int UnsavedResults => _unsavedResults.Count;

    private void KeepUnsaved(UnsavedResult what)
    {
        if (_unsavedResults.Count == MaxUnsavedResults)
        {
            _unsavedResults.Dequeue();
            Services.Log.Warning("Records: the oldest result that could not be saved is given up; " + MaxUnsavedResults.ToString(CultureInfo.InvariantCulture) + " are waiting");
        }

        _unsavedResults.Enqueue(what);
    }

    // The waiting new job of this machine and set-up, when it is the last one kept: a later result
    // of the same run belongs to it.
    private UnsavedResult? WaitingSessionJob(string key, MachineDistances distances) =>
        _unsavedResults.Count > 0 && _unsavedResults.Last() is { Draft: not null, JobId: null } last
            && string.Equals(last.Machine, key, StringComparison.Ordinal) && last.Distances.Equals(distances)
            ? last
            : null;

    private void SaveWaitingResults()
    {
        while (_store is not null && _unsavedResults.TryPeek(out var waiting))
        {
            if (waiting.JobId is null)
            {
                if (_store.SaveJob(waiting.Draft!) is not { } id)
                {
                    return;
                }

                waiting.JobId = id;
                // The job of this run from now on, as if it had been saved at once.
                (_sessionJobId, _sessionMachine, _sessionDistances) = (id, waiting.Machine, waiting.Distances);
                Services.Log.Info(JobSavedLine + id.ToString(CultureInfo.InvariantCulture) + " (measured at " + waiting.Draft!.MeasuredAt?.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + ")");
                SoftfootSavedWithNewJob(waiting.Draft.SoftFoot);
            }

            if (waiting.AsLeft is { } asLeft)
            {
                if (!_store.AddAsLeft(waiting.JobId.Value, asLeft))
                {
                    return;
                }

                Services.Log.Info(AsLeftSavedLine + waiting.JobId.Value.ToString(CultureInfo.InvariantCulture));
            }

            _unsavedResults.Dequeue();
        }
    }

    private sealed class UnsavedResult(string machine, MachineDistances distances)
    {
        public string Machine { get; } = machine;

        public MachineDistances Distances { get; } = distances;

        /// <summary>The job to save, while it is not saved.</summary>
        public JobDraft? Draft { get; init; }

        /// <summary>The job's id, once saved (or the job an as-left result belongs to).</summary>
        public long? JobId { get; set; }

        public AlignmentResult? AsLeft { get; set; }
    }
}
