/*
 * Supplies theories with the database they run on and manages the PostgreSQL databases behind that
 * choice. Each attribute yields one row holding a Backend value, which a test passes on to
 * TestServer. One environment variable decides both whether PostgreSQL theories are skipped and
 * which server receives CREATE and DROP. The connection string from CreateAsync must be kept,
 * because DropAsync finds the database name in it.
 */
using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace Nimbara.Server.Tests.Support;

public enum Backend
{
    Sqlite,
    Postgres,
}

/// <summary>Runs a theory on SQLite.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnSqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Backend.Sqlite]];
}

/// <summary>Runs a theory on PostgreSQL when NIMBARA_TEST_POSTGRES holds a connection string; reported skipped otherwise.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnPostgresAttribute : DataAttribute
{
    public OnPostgresAttribute()
    {
        if (PostgresDatabases.AdminConnectionString is null)
        {
            Skip = $"{PostgresDatabases.Variable} is not set (no PostgreSQL for this run)";
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Backend.Postgres]];
}

/// <summary>A fresh database per test on the PostgreSQL of the run, dropped afterwards.</summary>
public static class PostgresDatabases
{
    public const string Variable = "NIMBARA_TEST_POSTGRES";

    /// <summary>
    /// An empty variable counts as unset, so it skips the theories instead of failing on a blank
    /// connection string.
    /// </summary>
    public static string? AdminConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static async Task<string> CreateAsync()
    {
        // 10 characters of prefix plus 16 hex digits give 26, within PostgreSQL's 63-byte limit
        // for names. Only lower-case letters, digits and underscores occur, so the name works
        // unquoted in the SQL.
        var name = "nimbara_t_" + Guid.NewGuid().ToString("N")[..16];
        await using var admin = new NpgsqlConnection(AdminConnectionString);
        await admin.OpenAsync();
        await using (var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin))
        {
            await create.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(AdminConnectionString) { Database = name }.ConnectionString;
    }

    public static async Task DropAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        await using var admin = new NpgsqlConnection(AdminConnectionString);
        await admin.OpenAsync();
        // FORCE ends sessions still open on the database, such as pooled connections, which would
        // otherwise make the drop fail.
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
