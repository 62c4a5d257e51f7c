/*
 * Checks how a plant server address is read from text, written back and turned into a connection
 * string. Usable and refused addresses are table rows run through PlantAddress.Parse, which
 * answers with an address or a problem while the other is null. A password is neither accepted in
 * an address nor repeated in what is reported.
 */
using Tornvik.Records.Plant;

namespace Tornvik.App.Tests.Records.Plant;

public sealed class PlantAddressTests
{
    /// <summary>
    /// A missing port reads as 5432 and a missing sslmode as TLS not required, the same as prefer.
    /// The user may stand before the @ or in the query, an IPv6 host loses its brackets, and
    /// percent codes are decoded: plant%20north becomes "plant north".
    /// </summary>
    public static TheoryData<string, string, int, string, string, bool> Addresses => new()
    {
        { "postgresql://db.plant.local/plant_north?user=tech", "db.plant.local", 5432, "plant_north", "tech", false },
        { "postgres://10.0.0.5:6543/p?user=t&sslmode=require", "10.0.0.5", 6543, "p", "t", true },
        { "postgresql://tech@[::1]:5433/p?sslmode=prefer", "::1", 5433, "p", "tech", false },
        { "postgresql://h/plant%20north?user=o%27brien", "h", 5432, "plant north", "o'brien", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_address_names_the_host_port_database_user_and_tls_and_reads_back_the_same(string text, string host, int port, string database, string user, bool tls)
    {
        var (address, problem) = PlantAddress.Parse(text);

        Assert.Null(problem);
        Assert.Equal(new PlantAddress(host, port, database, user, tls), address);
        // Compares addresses rather than texts, since one address can be spelled in several ways.
        Assert.Equal(address, PlantAddress.Parse(address!.ToString()).Address);
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "postgresql://tech:Hunter2-secret@h/p", "holds a password" },
        { "postgresql://h/p?user=tech&password=Hunter2-secret", "holds a password" },
        { "postgresql://h/p", "names no user" },
        { "postgresql://h/?user=t", "names no database" },
        { "postgresql://h/p?user=t&sslmode=disable", "sslmode takes prefer or require" },
        { "postgresql://h/p?user=t&host=other", "unknown setting \"host\"" },
        { "mysql://h/p?user=t", "not a server address" },
        { "", "no server given" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_address_that_cannot_be_used_is_refused_saying_why_and_never_repeating_a_password(string text, string why)
    {
        var (address, problem) = PlantAddress.Parse(text);

        Assert.Null(address);
        Assert.Contains(why, problem, StringComparison.Ordinal);
        Assert.DoesNotContain("Hunter2", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_connection_string_holds_no_password_so_it_comes_from_pgpassword_or_the_password_file()
    {
        var text = new PlantAddress("h", 5432, "p", "t", RequireTls: true).ConnectionString(TimeSpan.FromSeconds(5));

        Assert.DoesNotContain("Password", text, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("SSL Mode=Require", text, StringComparison.Ordinal);
    }
}
