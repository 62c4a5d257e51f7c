/*
 * Turns an exception into a problem text for one server address. Describe chooses the wording from
 * the exception's type, SQL state, inner exception or message text, and falls back to the message
 * cut down by FirstLine when no narrower case fits. It keeps no state and only returns the string.
 */
using System.Net.Sockets;
using System.Security.Authentication;
using Npgsql;

namespace Tornvik.Records.Plant;

/// <summary>
/// One line saying why a plant's server could not be used, in words the person setting it up acts
/// on. The line names the server by host, port and database; Npgsql's messages carry no password.
/// </summary>
internal static class PlantProblems
{
    public static string Describe(Exception ex, PlantAddress address)
    {
        var where = address.Display;
        // The first matching arm wins, so narrow cases stand above general ones. PostgresException
        // derives from NpgsqlException and must come first, or the server's SQL state would be
        // lost: 3D000 names the missing database, while an unlisted state is quoted with its code.
        // An SSL message counts as missing TLS only if the address requires TLS; otherwise later
        // arms decide.
        return ex switch
        {
            PostgresException { SqlState: "28P01" } => $"the server {where} refused the password of {address.User} (from PGPASSWORD or the password file)",
            PostgresException { SqlState: "28000" } pg => $"the server {where} refused {address.User}: {pg.MessageText}",
            PostgresException { SqlState: "3D000" } => $"the server {where} has no database {address.Database}",
            PostgresException { SqlState: "42501" } pg => $"{address.User} may not do this on {where}: {pg.MessageText}",
            PostgresException pg => $"the server {where} said: {pg.MessageText} ({pg.SqlState})",
            NpgsqlException { InnerException: AuthenticationException } => $"the TLS connection to {where} failed",
            NpgsqlException n when n.Message.Contains("SSL", StringComparison.OrdinalIgnoreCase) && address.RequireTls =>
                $"the server {where} does not offer TLS, and the address requires it (sslmode=require)",
            NpgsqlException n when n.Message.Contains("password", StringComparison.OrdinalIgnoreCase) =>
                $"the server {where} asks for a password: put it in the PostgreSQL password file (~/.pgpass) or PGPASSWORD",
            NpgsqlException { InnerException: SocketException s } => $"the server {where} cannot be reached ({s.SocketErrorCode})",
            NpgsqlException { InnerException: TimeoutException } or TimeoutException => $"the server {where} did not answer in time (is it a PostgreSQL server?)",
            NpgsqlException { InnerException: EndOfStreamException or IOException } => $"the server {where} closed the connection (is it a PostgreSQL server?)",
            NpgsqlException n => $"the server {where} cannot be used: {FirstLine(n.Message)}",
            _ => $"the server {where} cannot be used: {FirstLine(ex.Message)}",
        };
    }

    private static string FirstLine(string text)
    {
        // Normalising first keeps a Windows line ending from leaving a stray carriage return;
        // empty text gives an empty line.
        var line = text.ReplaceLineEndings("\n").Split('\n')[0];
        // A 250-character line becomes 200 characters plus the ellipsis, 201 in all.
        return line.Length > 200 ? line[..200] + "…" : line;
    }
}
