using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Brood.Server.Data;

/// <summary>Which database holds the server's records.</summary>
public enum StoreEngine { Sqlite, Postgres }

/// <summary>
/// The one way the server reaches its database. Every table, index and query is written once, in the SQL that
/// SQLite and PostgreSQL share (named parameters, <c>ON CONFLICT</c>, <c>LIMIT</c>); the two engines differ only
/// in how a connection is opened and how concurrent migrations are kept apart.
/// </summary>
public sealed class ServerStore : IAsyncDisposable
{
    public StoreEngine engine { get; }

    readonly string? sqliteConnectionString;
    readonly NpgsqlDataSource? postgres;

    ServerStore(StoreEngine engine, string? sqlite, NpgsqlDataSource? postgres)
    {
        this.engine = engine;
        sqliteConnectionString = sqlite;
        this.postgres = postgres;
    }

    /// <summary>A SQLite file, made with its folder when missing; the write-ahead log lets readers and the one
    /// writer work at once.</summary>
    public static ServerStore Sqlite(string file)
    {
        string full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Writers wait for one another (Microsoft.Data.Sqlite retries a busy database until this runs out).
            DefaultTimeout = 30,
        };
        var store = new ServerStore(StoreEngine.Sqlite, builder.ToString(), null);
        using var connection = new SqliteConnection(store.sqliteConnectionString);
        connection.Open();
        using var wal = connection.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        wal.ExecuteNonQuery();
        return store;
    }

    /// <summary>A PostgreSQL database shared by every server process behind one load balancer.</summary>
    public static ServerStore Postgres(string connectionString)
        => new(StoreEngine.Postgres, null, NpgsqlDataSource.Create(connectionString));

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        if (postgres != null) return await postgres.OpenConnectionAsync(cancel);
        var connection = new SqliteConnection(sqliteConnectionString);
        await connection.OpenAsync(cancel);
        using var pragmas = connection.CreateCommand();
        // Per connection: the log is flushed at checkpoints rather than every commit, and references are checked.
        pragmas.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
        await pragmas.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction, committed when it returns and rolled back when it
    /// throws. SQLite's transactions take the write lock at once, so two writers never deadlock upgrading.</summary>
    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbTransaction transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancel);
        T result = await work(connection, transaction);
        await transaction.CommitAsync(cancel);
        return result;
    }

    /// <summary>Brings the schema up to the newest migration. Each migration runs once, in its own transaction,
    /// and several servers starting together on one PostgreSQL wait for each other.</summary>
    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        for (int i = 0; i < Migrations.all.Length; i++)
        {
            int version = i + 1;
            await InTransactionAsync(async (c, t) =>
            {
                if (engine == StoreEngine.Postgres) await Sql.ExecuteAsync(c, t, "SELECT pg_advisory_xact_lock(7731001)", cancel);
                await Sql.ExecuteAsync(c, t, Migrations.VersionTable, cancel);
                long done = await Sql.ScalarAsync<long>(c, t, "SELECT COUNT(*) FROM schema_version WHERE version = @v", cancel, ("v", version));
                if (done > 0) return 0;
                await Sql.ExecuteAsync(c, t, Migrations.all[i], cancel);
                await Sql.ExecuteAsync(c, t, "INSERT INTO schema_version (version, applied_at) VALUES (@v, @at)", cancel,
                    ("v", version), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
                return 1;
            }, cancel);
        }
    }

    /// <summary>Whether the database answers a query on the server's own schema (a SQLite file that went
    /// missing would otherwise be made anew, empty, and answer).</summary>
    public async Task<bool> IsReachableAsync(CancellationToken cancel)
    {
        try
        {
            await using DbConnection c = await OpenAsync(cancel);
            await using DbCommand command = c.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM schema_version";
            await command.ExecuteScalarAsync(cancel);
            return true;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or IOException or TimeoutException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres != null) await postgres.DisposeAsync();
        // Pooled SQLite connections keep the file open (and its -wal and -shm beside it) until cleared.
        if (sqliteConnectionString != null) SqliteConnection.ClearAllPools();
    }
}

/// <summary>Parameterised commands: values always travel as parameters, never inside the SQL text.</summary>
public static class Sql
{
    public static DbCommand Command(DbConnection c, DbTransaction? t, string text, params (string name, object? value)[] parameters)
    {
        DbCommand command = c.CreateCommand();
        command.Transaction = t;
        command.CommandText = text;
        foreach ((string name, object? value) in parameters)
        {
            DbParameter p = command.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(DbConnection c, DbTransaction? t, string text, CancellationToken cancel,
        params (string name, object? value)[] parameters)
    {
        await using DbCommand command = Command(c, t, text, parameters);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    public static async Task<T> ScalarAsync<T>(DbConnection c, DbTransaction? t, string text, CancellationToken cancel,
        params (string name, object? value)[] parameters)
    {
        await using DbCommand command = Command(c, t, text, parameters);
        object? value = await command.ExecuteScalarAsync(cancel);
        return (T)Convert.ChangeType(value!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }
}
