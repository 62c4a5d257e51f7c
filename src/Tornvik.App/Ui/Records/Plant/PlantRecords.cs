using System.Globalization;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Records.Plant;
using static Tornvik.Ui.Records.PanelTools;

namespace Tornvik.Ui.Records.Plant;

/// <summary>
/// The plant's shared records: with a server chosen (<c>--records</c>, or the line of the
/// tolerance and records pop-up, tried before it is kept), a sync runs off the main thread at the
/// start, after each save and every minute while jobs wait. The pop-up's line says "3 jobs waiting
/// to be sent" or "Records in sync with …". Without a server nothing of this runs. It sits beside
/// <see cref="RecordKeeper"/>, after it.
/// </summary>
public sealed class PlantRecords : Component, IDisposable
{
    // Characters of the status's lines in the pop-up's width.
    private const int StatusLineLength = 74;

    /// <summary>How often a sync is tried while jobs wait.</summary>
    public static readonly TimeSpan RetryEvery = TimeSpan.FromMinutes(1);

    /// <summary>The line's text with no server chosen.</summary>
    public const string NoServerText = "Plant records: tap to share them on the plant's PostgreSQL server";

    /// <summary>Under the line with no server chosen: how jobs are saved.</summary>
    public const string NoServerHint = "A job is saved with every result; a result measured again after correcting is its as-left result.";

    private readonly Widgets _w;
    private readonly QueueLogSink _queue = new();
    private readonly SemaphoreSlim _kick = new(0, 1);
    private CancellationTokenSource? _stop;
    private Task? _loop;
    private Task<(bool Ok, string Text, PlantAddress Address)>? _test;
    private KeyboardEntry? _entry;
    private volatile string _status = "";
    private bool _started;

    /// <summary>The line's widgets, as the builder made them.</summary>
    public sealed record Widgets(SceneObject ServerLine, Label Server, Label Status);

    public PlantRecords(Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _w = widgets;
        OnTap(widgets.ServerLine, EditServer);
    }

    /// <summary>The line's widgets.</summary>
    public Widgets View => _w;

    /// <summary>The server given on the command line; it is used this session, and kept only once tried.</summary>
    public PlantAddress? CommandLineServer { get; set; }

    /// <summary>The server in use, or null.</summary>
    public PlantAddress? Server { get; private set; }

    /// <summary>"3 jobs waiting to be sent", "Records in sync with …", or empty before the first sync.</summary>
    public string Status => _status;

    /// <summary>The last sync's result, or null before the first one ends.</summary>
    public PlantSyncResult? LastSync { get; private set; }

    /// <summary>The test of a server being chosen, while it runs; tests wait on it.</summary>
    internal Task? PendingTest => _test;

    /// <summary>Sync rounds finished; tests wait on it.</summary>
    internal int Rounds => Volatile.Read(ref _rounds);

    private int _rounds;

    private RecordKeeper? Keeper => GetComponent<RecordKeeper>();

    protected override void Start()
    {
        _started = true;
        Server = CommandLineServer ?? PlantPreferences.getServer(Services.Settings);
        StartSync();
        Write();
    }

    /// <summary>Every frame: passes the sync's log lines on, takes a test's answer, and shows the status.</summary>
    protected override void Update()
    {
        _queue.DrainInto(Services.Log);
        if (_entry is not null)
        {
            SetText(_w.Server, _entry.Text + (_entry.Active ? "|" : string.Empty));
            if (!_entry.Active)
            {
                FinishEntry();
            }
        }

        if (_test is { IsCompleted: true } test)
        {
            _test = null;
            var (ok, text, address) = test.Result;
            Services.Log.Info("Plant records: " + text);
            if (ok)
            {
                PlantPreferences.setServer(Services.Settings, address);
                StopSync();
                Server = address;
                StartSync();
            }

            _status = ok ? text : text + "; the server is not kept";
        }

        Write();
    }

    protected override void OnApplicationQuit() => StopSync();

    protected override void OnDestroy() => StopSync();

    public void Dispose()
    {
        StopSync();
        _kick.Dispose();
    }

    /// <summary>A job was saved: a sync runs soon.</summary>
    public void Kick()
    {
        if (_loop is not null && _kick.CurrentCount == 0)
        {
            try
            {
                _kick.Release();
            }
            catch (SemaphoreFullException)
            {
                // A sync is already asked for.
            }
        }
    }

    /// <summary>Tries <paramref name="text"/> as the plant's server; it is kept once it answers. Empty: no server.</summary>
    public void Choose(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            PlantPreferences.setServer(Services.Settings, null);
            StopSync();
            Server = null;
            _status = "";
            Services.Log.Info("Plant records: no server; jobs are kept on this computer only");
            return;
        }

        var (address, problem) = PlantAddress.Parse(text);
        if (address is null)
        {
            _status = "Not kept: " + problem;
            return;
        }

        _status = "Trying " + address.Display + "…";
        var time = Services.Time;
        var log = new Log(time).AddSink(_queue);
        _test = Task.Run(() =>
        {
            var (ok, line) = PlantConnectionTest.Run(address, time, log);
            return (ok, line, address);
        });
    }

    private void StartSync()
    {
        if (Server is not { } address || Keeper?.Path is not { } path || Keeper.Store is null)
        {
            return;
        }

        var time = Services.Time;
        var sync = new PlantSync(path, address, time, new Log(time).AddSink(_queue));
        _stop = new CancellationTokenSource();
        var stop = _stop.Token;
        _loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var result = sync.Run();
                LastSync = result;
                _status = StatusOf(result, address);
                Interlocked.Increment(ref _rounds);
                try
                {
                    // After each save; and while some wait, every minute.
                    var kicked = _kick.WaitAsync(stop);
                    if (result.Waiting > 0)
                    {
                        await Task.WhenAny(kicked, Task.Delay(RetryEvery, time, stop)).ConfigureAwait(false);
                    }
                    else
                    {
                        await kicked.ConfigureAwait(false);
                    }
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        });
    }

    private void StopSync()
    {
        _stop?.Cancel();
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // Cancelled while waiting: it ends either way.
        }

        _stop?.Dispose();
        _stop = null;
        _loop = null;
    }

    /// <summary>The line's words for a sync's result.</summary>
    public static string StatusOf(PlantSyncResult result, PlantAddress address)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(address);
        if (result.Waiting > 0)
        {
            return result.Waiting == 1
                ? "1 job waiting to be sent"
                : string.Create(CultureInfo.CurrentCulture, $"{result.Waiting:N0} jobs waiting to be sent");
        }

        return result.Problem is null ? "Records in sync with " + address.Display : "Not in sync: " + WithoutPrefix(result.Problem, address);
    }

    // The line names the server itself: a problem's own "Plant records HOST:" goes.
    private static string WithoutPrefix(string problem, PlantAddress address)
    {
        foreach (var prefix in new[] { "Plant records: ", $"Plant records {address.Display}: ", $"Plant records {address.Display} " })
        {
            if (problem.StartsWith(prefix, StringComparison.Ordinal))
            {
                return problem[prefix.Length..];
            }
        }

        return problem;
    }

    private void EditServer()
    {
        _entry = Services.Keyboard.Open(Server?.ToString() ?? "postgresql://", new KeyboardOptions(Multiline: false, Secure: false, Autocorrection: false, MaxLength: 300));
    }

    private void FinishEntry()
    {
        var entry = _entry!;
        _entry = null;
        if (entry.Done)
        {
            Choose(entry.Text);
        }

        GetComponent<Main>()?.ResumeNameEntry();
    }

    private void Write()
    {
        if (!_started)
        {
            return;
        }

        if (_entry is null)
        {
            SetText(_w.Server, Server is { } server ? "Plant records: " + server : NoServerText);
        }

        // Two lines at most under the server's line.
        SetText(_w.Status, RecordTexts.WrapWords(Server is null && _status.Length == 0 ? NoServerHint : _status, StatusLineLength));
    }
}
