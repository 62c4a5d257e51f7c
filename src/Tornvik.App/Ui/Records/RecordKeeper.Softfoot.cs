using System.Globalization;
using Tornvik.Records;
using Tornvik.Workflow;

namespace Tornvik.Ui.Records;

// The soft-foot check filed with the machine's current job. A check done before the readings waits
// for the job they make; one done after a result goes into that job.
public sealed partial class RecordKeeper
{
    /// <summary>Logged when a check is added to a job saved before it, followed by the job's id.</summary>
    public const string SoftfootFiledLine = "Soft-foot check saved with job ";

    // The last check finished (all four feet) for the machine entered, and whether a job holds it.
    private SoftFootValues? _softfootCheck;
    private string? _softfootCheckMachine;
    private bool _softfootCheckFiled;

    /// <summary>The values of the last finished check of the current job, or null when none was finished.</summary>
    public SoftFootValues? SoftfootCheck => _softfootCheck;

    /// <summary>
    /// The check just finished: into the job of this run for the machine and set-up entered, when
    /// there is one; else it waits for the job the readings make.
    /// </summary>
    public void FileSoftfootCheck()
    {
        if (Main?.orvanta is not { } orvanta)
        {
            return;
        }

        _softfootCheck = SoftFootValues.FromEngine(orvanta);
        _softfootCheckMachine = (GetComponent<MachineCard>()?.CurrentMachine().Name ?? MachineCard.UnnamedMachine).ToUpperInvariant();
        _softfootCheckFiled = false;
        var model = GetComponent<Model>();
        var distances = model is null ? default : DistancesOf(model);
        if (_store is not null && _sessionJobId is { } job && string.Equals(_softfootCheckMachine, _sessionMachine, StringComparison.Ordinal) && distances.Equals(_sessionDistances))
        {
            FileSoftfootCheckWith(job);
        }
    }

    /// <summary>A new measurement starts from the start screen: a check done before it is not its job's.</summary>
    public void ForgetSoftfootCheck()
    {
        _softfootCheck = null;
        _softfootCheckMachine = null;
        _softfootCheckFiled = false;
    }

    // Adds the check waiting for a job to job, the job of the result just shown.
    private void FileSoftfootCheckWith(long job)
    {
        if (_store is null || _softfootCheck is not { } values || _softfootCheckFiled
            || !string.Equals(_softfootCheckMachine, _sessionMachine, StringComparison.Ordinal))
        {
            return;
        }

        if (!_store.SetSoftFoot(job, values))
        {
            TellSaveProblem();
            return;
        }

        _softfootCheckFiled = true;
        Services.Log.Info(SoftfootFiledLine + job.ToString(CultureInfo.InvariantCulture));
    }

    // The soft foot a new job of the machine named by key is saved with: the check waiting for it.
    private SoftFootValues SoftfootForNewJob(string key) =>
        _softfootCheck is { } values && !_softfootCheckFiled && string.Equals(key, _softfootCheckMachine, StringComparison.Ordinal)
            ? values
            : SoftFootValues.NotMeasured;

    // A new job was saved: a check waiting went into it; one already in another job stays there and
    // is not this job's.
    private void SoftfootSavedWithNewJob(SoftFootValues saved)
    {
        if (!float.IsNaN(saved.Foot1) || !float.IsNaN(saved.Foot2) || !float.IsNaN(saved.Foot3) || !float.IsNaN(saved.Foot4))
        {
            _softfootCheckFiled = true;
        }
        else if (_softfootCheck is not null)
        {
            Main?.ForgetSoftfootCheck();
        }
    }
}
