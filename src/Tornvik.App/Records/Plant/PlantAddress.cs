using System.Globalization;
using Npgsql;

namespace Tornvik.Records.Plant;

/// <summary>
/// A plant's records server as the user names it: <c>postgresql://HOST[:PORT]/DB?user=NAME</c>,
/// with <c>sslmode=require</c> to refuse a server without TLS. It never holds a password: the
/// password comes from the PostgreSQL password file or <c>PGPASSWORD</c>, as for <c>psql</c>.
/// </summary>
public sealed record PlantAddress(string Host, int Port, string Database, string User, bool RequireTls)
{
    /// <summary>PostgreSQL's own port.</summary>
    public const int DefaultPort = 5432;

    /// <summary>The address as the user writes it, without a password.</summary>
    public override string ToString()
    {
        var host = Host.Contains(':', StringComparison.Ordinal) ? "[" + Host + "]" : Host;
        var port = Port == DefaultPort ? "" : ":" + Port.ToString(CultureInfo.InvariantCulture);
        var tls = RequireTls ? "&sslmode=require" : "";
        return $"postgresql://{host}{port}/{Uri.EscapeDataString(Database)}?user={Uri.EscapeDataString(User)}{tls}";
    }

    /// <summary>Host, port and database: how problem lines name the server.</summary>
    public string Display => string.Create(CultureInfo.InvariantCulture, $"{Host}:{Port}/{Database}");

    /// <summary>The address in <paramref name="text"/>, or why it is not one (never repeating a password it holds).</summary>
    public static (PlantAddress? Address, string? Problem) Parse(string? text)
    {
        const string form = "postgresql://HOST[:PORT]/DATABASE?user=NAME";
        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, $"no server given; write {form}");
        }

        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("postgresql" or "postgres") || string.IsNullOrEmpty(uri.Host))
        {
            return (null, $"not a server address; write {form}");
        }

        string? user = null;
        if (uri.UserInfo.Length > 0)
        {
            if (uri.UserInfo.Contains(':', StringComparison.Ordinal))
            {
                return (null, "the address holds a password; keep it in the PostgreSQL password file (~/.pgpass) or PGPASSWORD instead");
            }

            user = Uri.UnescapeDataString(uri.UserInfo);
        }

        var requireTls = false;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
            switch (key)
            {
                case "user":
                    user = value;
                    break;
                case "sslmode" when value is "prefer" or "require":
                    requireTls = value == "require";
                    break;
                case "sslmode":
                    return (null, "sslmode takes prefer or require");
                case "password":
                    return (null, "the address holds a password; keep it in the PostgreSQL password file (~/.pgpass) or PGPASSWORD instead");
                default:
                    return (null, $"unknown setting \"{key}\" in the address; it takes user and sslmode");
            }
        }

        var database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length == 0 || database.Contains('/', StringComparison.Ordinal))
        {
            return (null, $"the address names no database; write {form}");
        }

        if (string.IsNullOrWhiteSpace(user))
        {
            return (null, $"the address names no user; write {form}");
        }

        var host = uri.HostNameType == UriHostNameType.IPv6 ? uri.Host.Trim('[', ']') : uri.Host;
        return (new PlantAddress(host, uri.IsDefaultPort || uri.Port < 0 ? DefaultPort : uri.Port, database, user, requireTls), null);
    }

    /// <summary>The connection string: no password in it, so Npgsql takes PGPASSWORD or the password file.</summary>
    internal string ConnectionString(TimeSpan timeout) => new NpgsqlConnectionStringBuilder
    {
        Host = Host,
        Port = Port,
        Database = Database,
        Username = User,
        SslMode = RequireTls ? SslMode.Require : SslMode.Prefer,
        Timeout = Math.Max(1, (int)Math.Ceiling(timeout.TotalSeconds)),
        CommandTimeout = 60,
        ApplicationName = "Tornvik",
        // A connection of its own per use: a restarted server leaves no broken one in a pool.
        Pooling = false,
    }.ConnectionString;
}
