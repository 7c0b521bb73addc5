using System.Collections.Concurrent;
using System.Data.Common;
using System.Reflection;
using System.Runtime.CompilerServices;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Nimbara.Server.Storage;

/// <summary>
/// Parameterised statements for the hot write paths. On SQLite the writer's connection keeps each statement
/// prepared and only rebinds its parameters; preparing dominated the cost of a small write (measured: about 35,000
/// progress upserts a second prepared each time, over 200,000 reused). Elsewhere (PostgreSQL, short-lived read
/// connections) a command is made per call.
/// Values always travel as parameters, named "@Member" after the members of the object given.
/// </summary>
internal static class CachedCommands
{
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> Prepared = new();
    private static readonly ConcurrentDictionary<Type, (string Name, PropertyInfo Property)[]> Members = new();

    public static int Exec(this DbConnection c, DbTransaction? tx, string sql, object? args = null)
    {
        var (command, owned) = Command(c, tx, sql, args);
        try
        {
            return command.ExecuteNonQuery();
        }
        finally
        {
            if (owned)
            {
                command.Dispose();
            }
        }
    }

    /// <summary>The first row mapped to <typeparamref name="T"/> (by column names, or by position for value tuples); default when none.</summary>
    public static T? First<T>(this DbConnection c, DbTransaction? tx, string sql, object? args = null)
    {
        var (command, owned) = Command(c, tx, sql, args);
        try
        {
            using var reader = command.ExecuteReader();
            if (!reader.Read())
            {
                return default;
            }

            if (typeof(T).IsPrimitive || typeof(T) == typeof(string) || Nullable.GetUnderlyingType(typeof(T)) is not null)
            {
                var value = reader.GetValue(0);
                return value is DBNull ? default : (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
            }

            return reader.GetRowParser<T>()(reader);
        }
        finally
        {
            if (owned)
            {
                command.Dispose();
            }
        }
    }

    private static (DbCommand Command, bool Owned) Command(DbConnection c, DbTransaction? tx, string sql, object? args)
    {
        DbCommand command;
        // Only the writer's connection lives long enough to reuse a statement; it always runs inside a transaction.
        var owned = c is not SqliteConnection || tx is null;
        if (owned)
        {
            command = c.CreateCommand();
            command.CommandText = sql;
        }
        else
        {
            var cache = Prepared.GetValue(c, _ => new Dictionary<string, DbCommand>(StringComparer.Ordinal));
            lock (cache)
            {
                if (!cache.TryGetValue(sql, out command!))
                {
                    command = c.CreateCommand();
                    command.CommandText = sql;
                    cache[sql] = command;
                }
            }
        }

        command.Transaction = tx;
        Bind(command, sql, args);
        return (command, owned);
    }

    private static void Bind(DbCommand command, string sql, object? args)
    {
        if (args is null)
        {
            return;
        }

        var members = Members.GetOrAdd(args.GetType(), t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetIndexParameters().Length == 0).Select(p => ("@" + p.Name, p)).ToArray());
        foreach (var (name, property) in members)
        {
            if (!UsesParameter(sql, name))
            {
                continue;
            }

            var value = property.GetValue(args) ?? DBNull.Value;
            if (command.Parameters.Contains(name))
            {
                command.Parameters[name].Value = value;
            }
            else
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = value;
                command.Parameters.Add(parameter);
            }
        }
    }

    /// <summary>True when the statement names the parameter as a whole word (@Episode, not a prefix of @EpisodeName).</summary>
    private static bool UsesParameter(string sql, string name)
    {
        for (var at = sql.IndexOf(name, StringComparison.Ordinal); at >= 0; at = sql.IndexOf(name, at + 1, StringComparison.Ordinal))
        {
            var end = at + name.Length;
            if (end == sql.Length || !(char.IsLetterOrDigit(sql[end]) || sql[end] == '_'))
            {
                return true;
            }
        }

        return false;
    }
}
