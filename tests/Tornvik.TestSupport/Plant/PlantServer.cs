using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Npgsql;
using Tornvik.Records.Plant;

namespace Tornvik.TestSupport.Plant;

/// <summary>
/// A throwaway PostgreSQL cluster for the plant-records tests: initdb into a temporary folder (as
/// the unprivileged <c>postgres</c> or <c>nobody</c> user when the tests run as root, since
/// initdb refuses root), TLS with a certificate made here, on a free loopback port, stopped and
/// removed at the end. If it cannot be started, every test using it fails saying why.
/// </summary>
public sealed class PlantServer : IDisposable
{
    /// <summary>The superuser's name and password; the program finds the password in the password file.</summary>
    public const string Admin = "tornvik_admin";
    public const string AdminPassword = "s3cret-Adm1n-pw";

    /// <summary>The plant's role as docs/plant-records.md sets it up, and its password.</summary>
    public const string Technician = "plant_tech";
    public const string TechnicianPassword = "tech-Pa55-w0rd";

    private readonly string _folder;
    private readonly string _bin;
    private readonly string? _runAs;
    private int _databases;

    public PlantServer()
    {
        _bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0).FirstOrDefault() ?? ""
            : "";
        if (_bin.Length == 0)
        {
            throw new InvalidOperationException("PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb): run ./test.sh as root once, or apt-get install postgresql");
        }

        _runAs = Environment.UserName == "root" ? (UserExists("postgres") ? "postgres" : "nobody") : null;
        _folder = Path.Combine(Path.GetTempPath(), "tornvik-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        try
        {
            if (_runAs is not null)
            {
                Run("chown", $"{_runAs} {_folder}");
            }

            var pw = Path.Combine(_folder, "pw");
            File.WriteAllText(pw, AdminPassword + "\n");
            if (_runAs is not null)
            {
                Run("chown", $"{_runAs} {pw}");
            }

            RunAs("initdb", $"-D {Data} -U {Admin} --pwfile={pw} --auth-local=trust --auth-host=scram-sha-256 -E UTF8 --locale=C.UTF-8 --no-sync");
            File.Delete(pw);
            MakeCertificate();
            File.AppendAllText(Path.Combine(Data, "postgresql.conf"), "\nssl = on\nssl_cert_file = 'server.crt'\nssl_key_file = 'server.key'\nfsync = off\nmax_connections = 200\n");
            Port = FreePort();
            Start();
            Admin_($"CREATE ROLE {Technician} LOGIN PASSWORD '{TechnicianPassword}'");
            // The password file, as psql reads it; PGPASSWORD (which a test sets to a wrong one) comes before it.
            var passfile = Path.Combine(_folder, "pgpass");
            File.WriteAllText(passfile, $"127.0.0.1:{Port}:*:{Admin}:{AdminPassword}\n127.0.0.1:{Port}:*:{Technician}:{TechnicianPassword}\n");
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(passfile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            Environment.SetEnvironmentVariable("PGPASSFILE", passfile);
            Environment.SetEnvironmentVariable("PGPASSWORD", null);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The loopback port the server listens on.</summary>
    public int Port { get; private set; }

    private string Data => Path.Combine(_folder, "data");

    /// <summary>A new, empty database of its own for one test, owned by the superuser.</summary>
    public string NewDatabase()
    {
        var name = "plant" + Interlocked.Increment(ref _databases).ToString(CultureInfo.InvariantCulture);
        Admin_($"CREATE DATABASE {name}");
        Admin_($"GRANT CONNECT ON DATABASE {name} TO {Technician}");
        return name;
    }

    /// <summary>What the plant's role may do once the owner has made the schema: read, add and update; never delete.</summary>
    public void GrantTechnician(string database) =>
        Admin_($"GRANT SELECT, INSERT, UPDATE ON ALL TABLES IN SCHEMA public TO {Technician}", database);

    /// <summary>The address of <paramref name="database"/> as <paramref name="user"/>.</summary>
    public PlantAddress Address(string database, string user = Admin, bool requireTls = false) =>
        new("127.0.0.1", Port, database, user, requireTls);

    /// <summary>Runs <paramref name="sql"/> as the superuser over the local socket, in <paramref name="database"/>.</summary>
    public void Admin_(string sql, string database = "postgres")
    {
        using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder { Host = _folder, Port = Port, Username = Admin, Database = database, Pooling = false }.ConnectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A value read as the superuser over the local socket.</summary>
    public object? AdminScalar(string sql, string database)
    {
        using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder { Host = _folder, Port = Port, Username = Admin, Database = database, Pooling = false }.ConnectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Stops the server at once (connections cut, as when it goes down).</summary>
    public void Stop() => RunAs("pg_ctl", $"-D {Data} -m immediate -w stop");

    /// <summary>Starts it again on the same port.</summary>
    public void Start() =>
        RunAs("pg_ctl", $"-D {Data} -l {Path.Combine(_folder, "log")} -w -t 30 -o \"-p {Port} -k {_folder} -c listen_addresses=127.0.0.1\" start");

    /// <summary>Turns TLS off or on again, for a test of a server that offers none.</summary>
    public void SetTls(bool on)
    {
        Admin_($"ALTER SYSTEM SET ssl = {(on ? "on" : "off")}");
        Admin_("SELECT pg_reload_conf()");
        // The reload is signalled; wait until new connections see it.
        for (var i = 0; i < 50 && !string.Equals((string?)AdminScalar("SHOW ssl", "postgres"), on ? "on" : "off", StringComparison.Ordinal); i++)
        {
            Thread.Sleep(100);
        }
    }

    public void Dispose()
    {
        try
        {
            if (File.Exists(Path.Combine(Data, "postmaster.pid")))
            {
                Stop();
            }
        }
        catch (InvalidOperationException)
        {
            // Removing the folder below is all that is left to do.
        }

        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static bool UserExists(string user) => File.ReadLines("/etc/passwd").Any(l => l.StartsWith(user + ":", StringComparison.Ordinal));

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private void MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var crt = Path.Combine(Data, "server.crt");
        var pem = Path.Combine(Data, "server.key");
        File.WriteAllText(crt, cert.ExportCertificatePem());
        File.WriteAllText(pem, key.ExportPkcs8PrivateKeyPem());
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(pem, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        if (_runAs is not null)
        {
            Run("chown", $"{_runAs} {crt} {pem}");
        }
    }

    private void RunAs(string tool, string arguments)
    {
        var path = Path.Combine(_bin, tool);
        if (_runAs is null)
        {
            Run(path, arguments);
        }
        else
        {
            Run("runuser", $"-u {_runAs} -- {path} {arguments}");
        }
    }

    private static void Run(string file, string arguments)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{file} could not be started");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            throw new InvalidOperationException($"{file} {arguments} did not finish in a minute");
        }

        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {arguments} failed ({p.ExitCode}): {error.Trim()} {output.Result.Trim()}");
        }
    }
}
