using Tornvik.Records;

namespace Tornvik.Ui.Records;

// The corrections filed with this run's job: the target when the job is saved, then the bound feet,
// the plan and the stacks once the shims screen has planned them.
public sealed partial class RecordKeeper
{
    /// <summary>Files <paramref name="corrections"/> with this run's job, when there is one; a failed save is logged by the store.</summary>
    public void RecordCorrections(JobCorrections? corrections)
    {
        if (corrections is not null && _store is not null && _sessionJobId is { } job)
        {
            _store.SetCorrections(job, corrections);
        }
    }
}
