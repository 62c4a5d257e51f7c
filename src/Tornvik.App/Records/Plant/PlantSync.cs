using System.Globalization;
using Tornvik.Platform.Logging;

namespace Tornvik.Records.Plant;

/// <summary>
/// One sync between this computer's records file and the plant's server, on connections of its
/// own (so it can run off the main thread): every job waiting is sent, each in a transaction of
/// its own and by its global id, so a job sent twice (a sync cut after the server took it) is
/// there once; it is noted as sent only once the server has it, fifty at a time. Then the plant's machines edited
/// since the last sync and its newest jobs are brought back for History.
/// </summary>
public sealed class PlantSync
{
    /// <summary>How many of the plant's newest jobs a sync brings back.</summary>
    public const int RecentJobs = 500;

    // Jobs sent between two notes of what the server has.
    private const int NoteEvery = 50;

    private readonly string _localPath;
    private readonly PlantAddress _address;
    private readonly TimeProvider _time;
    private readonly Log _log;
    private readonly TimeSpan _timeout;
    private DateTimeOffset? _machinesSince;

    public PlantSync(string localPath, PlantAddress address, TimeProvider time, Log log, TimeSpan? timeout = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(localPath);
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(log);
        _localPath = localPath;
        _address = address;
        _time = time;
        _log = log;
        _timeout = timeout ?? TimeSpan.FromSeconds(5);
    }

    /// <summary>The server, as problem lines and the status name it.</summary>
    public PlantAddress Address => _address;

    /// <summary>Runs once the server has taken a job and before it is noted as sent, with the count so far; tests stop the server there.</summary>
    internal Action<int>? AfterSend { get; set; }

    /// <summary>Sends what waits and brings back what is new. Never throws.</summary>
    public PlantSyncResult Run()
    {
        var localOpening = RecordStore.Open(_localPath, _time, _log);
        if (localOpening.Store is not { } local)
        {
            return new PlantSyncResult(0, 0, 0, localOpening.Problem);
        }

        using (local)
        {
            var waiting = local.WaitingCount(_address.Display);
            var serverOpening = RecordStore.OpenServer(_address, _time, _log, _timeout);
            if (serverOpening.Store is not { } server)
            {
                return new PlantSyncResult(0, 0, waiting, serverOpening.Problem);
            }

            using (server)
            {
                var (sent, problem) = server.ReadOnly ? (0, serverOpening.Problem) : Send(local, server);
                var received = 0;
                if (problem is null || server.ReadOnly)
                {
                    (received, var pullProblem) = Receive(local, server);
                    problem ??= pullProblem;
                }

                return new PlantSyncResult(sent, received, local.WaitingCount(_address.Display), problem);
            }
        }
    }

    // Jobs the server took are noted as sent a batch at a time (one write to the file, not one per
    // job): a sync cut before a batch is noted sends those jobs again, and the server keeps each once.
    private (int Sent, string? Problem) Send(RecordStore local, RecordStore server)
    {
        var sent = 0;
        var taken = new List<long>();
        while (true)
        {
            var batch = local.WaitingJobs(_address.Display, NoteEvery);
            if (batch.Count == 0)
            {
                return (sent, local.LastProblem);
            }

            string? problem = null;
            foreach (var id in batch)
            {
                if (local.ReadJob(id) is not { } job)
                {
                    // A row this program cannot read stays where it is, and waits.
                    problem = local.LastProblem ?? string.Create(CultureInfo.InvariantCulture, $"job {id} cannot be read");
                    break;
                }

                if (server.TakeJob(job, sentTo: null) is null)
                {
                    problem = server.LastProblem;
                    break;
                }

                taken.Add(id);
                sent++;
                AfterSend?.Invoke(sent);
            }

            if (taken.Count > 0 && !local.MarkSent(taken, _address.Display))
            {
                return (sent, local.LastProblem);
            }

            taken.Clear();
            if (problem is not null)
            {
                return (sent, problem);
            }
        }
    }

    private (int Received, string? Problem) Receive(RecordStore local, RecordStore server)
    {
        var since = _machinesSince;
        foreach (var machine in server.MachinesEditedSince(since))
        {
            if (!local.TakeMachine(machine))
            {
                return (0, local.LastProblem);
            }

            _machinesSince = machine.EditedAt is { } e && (_machinesSince is null || e > _machinesSince) ? e : _machinesSince;
        }

        var newest = server.NewestJobIds(RecentJobs);
        if (server.LastProblem is { } listProblem)
        {
            return (0, listProblem);
        }

        var known = local.KnownJobIds(newest);
        var received = 0;
        foreach (var uid in newest.Where(u => !known.Contains(u)))
        {
            if (server.ReadJob(uid) is not { } job)
            {
                continue;
            }

            if (local.TakeJob(job, sentTo: _address.Display) is null)
            {
                return (received, local.LastProblem);
            }

            received++;
        }

        if (received > 0)
        {
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"Plant records {_address.Display}: {received} jobs brought back"));
        }

        return (received, null);
    }
}
