/*
 * Compares the SQL steps embedded in the assembly with the versions recorded in schema_migrations
 * and runs the missing ones in ascending order. LoadSteps fills Steps once, when the type is first
 * used, and MigrateAsync does the rest on one connection. Each step and its record are written in
 * the same transaction, so a failure anywhere undoes the whole call and the next start begins from
 * the same state.
 */
using System.Reflection;
using Npgsql;

namespace Keepshot.Server.Database;

/// <summary>
/// Brings the schema up to date: the numbered SQL steps not yet applied, all in one transaction under an
/// advisory lock, so that servers starting together against one database take turns and none sees half a schema.
/// </summary>
public static class Migrator
{
    /// <summary>The advisory lock's key (any fixed number; "keepshot" in ASCII).</summary>
    public const long LockKey = 0x6B65_6570_7368_6F74;

    public static IReadOnlyList<(int Version, string Name, string Sql)> Steps { get; } = LoadSteps();

    /// <summary>Applies the missing steps; returns how many were applied by this call.</summary>
    public static async Task<int> MigrateAsync(NpgsqlDataSource db, ILogger log, CancellationToken cancel)
    {
        await using var connection = await db.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // The lock comes before the table is created or read. A second server waits here until the
        // first one's transaction ends, which releases the lock, and then sees the versions it
        // committed.
        await Execute(connection, transaction, $"SELECT pg_advisory_xact_lock({LockKey})", cancel);
        await Execute(connection, transaction,
            "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, name text NOT NULL, " +
            "applied_at timestamptz NOT NULL DEFAULT clock_timestamp())", cancel);

        var applied = new HashSet<int>();
        // The braceless using scopes close the reader before the next command, since a connection
        // runs one command at a time.
        await using (var read = new NpgsqlCommand("SELECT version FROM schema_migrations", connection, transaction))
        await using (var reader = await read.ExecuteReaderAsync(cancel))
            while (await reader.ReadAsync(cancel)) applied.Add(reader.GetInt32(0));

        int newest = Steps.Count == 0 ? 0 : Steps[^1].Version;
        // With versions 1 to 3 recorded and 2 as the newest step here, the start is refused. An
        // empty table skips the test, as Max throws on an empty set.
        if (applied.Count > 0 && applied.Max() > newest)
            throw new InvalidOperationException(
                $"The database's schema is at version {applied.Max()}, newer than this server's {newest}: run a newer server.");

        int count = 0;
        foreach (var (version, name, sql) in Steps)
        {
            // Membership decides, not the highest version, so a gap below it is filled as well.
            if (applied.Contains(version)) continue;
            // The step runs inside the shared transaction, so it cannot use statements PostgreSQL
            // bars there, such as CREATE INDEX CONCURRENTLY.
            await Execute(connection, transaction, sql, cancel);
            await using var record = new NpgsqlCommand("INSERT INTO schema_migrations (version, name) VALUES ($1, $2)", connection, transaction);
            record.Parameters.Add(new NpgsqlParameter { Value = version });
            record.Parameters.Add(new NpgsqlParameter { Value = name });
            await record.ExecuteNonQueryAsync(cancel);
            log.LogInformation("Applied schema step {Version} ({Name})", version, name);
            count++;
        }
        await transaction.CommitAsync(cancel);
        return count;
    }

    private static async Task Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(cancel);
    }

    private static List<(int, string, string)> LoadSteps()
    {
        var assembly = typeof(Migrator).Assembly;
        var steps = new List<(int, string, string)>();
        foreach (string resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith("Migrations.", StringComparison.Ordinal) || !resource.EndsWith(".sql", StringComparison.Ordinal)) continue;
            // "Migrations.0002_names.sql" gives the name "0002_names" and version 2. A name
            // without an underscore makes the slice below throw.
            string name = resource["Migrations.".Length..^".sql".Length];
            int version = int.Parse(name[..name.IndexOf('_')], System.Globalization.CultureInfo.InvariantCulture);
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var text = new StreamReader(stream);
            steps.Add((version, name, text.ReadToEnd()));
        }
        // Sorting by number puts 10 after 2. Numbers must be unique: a second step with the same
        // one fails on the primary key when recorded.
        steps.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return steps;
    }
}
