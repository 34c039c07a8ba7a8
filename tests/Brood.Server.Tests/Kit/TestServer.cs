using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Brood.Server.Tests.Kit;

/// <summary>A clock the tests move by hand, so that sessions and codes run out without waiting.</summary>
public sealed class ManualClock : TimeProvider
{
    DateTimeOffset now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}

/// <summary>
/// The real server, in this process, on a loopback port the system picks, over SQLite in a fresh folder or a
/// fresh database of the PostgreSQL named by <see cref="PostgresVariable"/> (the PostgreSQL run is skipped, saying
/// why, when it is not set). Disposing it stops the server and removes its data.
/// </summary>
public sealed class TestServer : IAsyncDisposable, IDisposable
{
    public const string PostgresVariable = "BROOD_TEST_POSTGRES";
    public const string Sqlite = "sqlite", Postgres = "postgres";

    public static TheoryData<string> Engines => new() { Sqlite, Postgres };

    /// <summary>The clock the server goes by.</summary>
    public readonly ManualClock clock;
    public readonly HttpClient http;
    public readonly Uri address;
    public readonly string engine;
    readonly WebApplication app;
    readonly string? folder;
    readonly string? database, adminConnection;

    TestServer(WebApplication app, ManualClock clock, Uri address, string engine, string? folder, string? database, string? adminConnection)
    {
        this.app = app;
        this.clock = clock;
        this.address = address;
        this.engine = engine;
        this.folder = folder;
        this.database = database;
        this.adminConnection = adminConnection;
        http = new HttpClient { BaseAddress = address };
    }

    /// <summary>A connection string for a fresh database on the test PostgreSQL, or a skip with the reason.</summary>
    public static string PostgresOrSkip()
    {
        string? admin = Environment.GetEnvironmentVariable(PostgresVariable);
        Skip.If(string.IsNullOrWhiteSpace(admin),
            $"No PostgreSQL to test against: set {PostgresVariable} to a connection string (.ci/run starts one).");
        return admin!;
    }

    /// <param name="sharing">A running server whose database this one shares, as servers behind one load balancer do.</param>
    /// <param name="loseAnswer">Requests the server carries out and whose answer it then drops, as a connection that
    /// breaks on the way back does.</param>
    public static async Task<TestServer> StartAsync(string engine, Dictionary<string, string?>? settings = null, ManualClock? clock = null,
        TestServer? sharing = null, int port = 0, Func<HttpContext, bool>? loseAnswer = null)
    {
        string? folder = null, database = null, admin = null;
        var config = new Dictionary<string, string?>(settings ?? []);
        if (sharing != null)
        {
            config["Brood:DataFolder"] = sharing.folder;
            if (sharing.database != null)
                config["ConnectionStrings:Postgres"] = new NpgsqlConnectionStringBuilder(sharing.adminConnection) { Database = sharing.database }.ConnectionString;
        }
        else if (engine == Postgres)
        {
            admin = PostgresOrSkip();
            database = "brood_test_" + Guid.NewGuid().ToString("N")[..12];
            await using (var c = new NpgsqlConnection(admin))
            {
                await c.OpenAsync();
                await using var create = new NpgsqlCommand($"CREATE DATABASE {database}", c);
                await create.ExecuteNonQueryAsync();
            }
            config["ConnectionStrings:Postgres"] = new NpgsqlConnectionStringBuilder(admin) { Database = database }.ConnectionString;
        }
        else
        {
            folder = Directory.CreateTempSubdirectory("brood-server-test-").FullName;
            config["Brood:DataFolder"] = folder;
        }
        clock ??= new ManualClock();
        WebApplication app = await ServerApp.BuildAsync(["--urls", $"http://127.0.0.1:{port}"], b =>
        {
            b.Configuration.AddInMemoryCollection(config);
            b.Services.AddSingleton<TimeProvider>(clock);
            b.Logging.ClearProviders();
            if (loseAnswer != null) b.Services.AddSingleton<IStartupFilter>(new LosingAnswers(loseAnswer));
        });
        await app.StartAsync();
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestServer(app, clock, new Uri(bound + "/"), engine, folder, database, admin);
    }

    /// <summary>Signs up a new anonymous player: its id and session token.</summary>
    public async Task<(string player, string token)> NewPlayerAsync()
    {
        HttpResponseMessage r = await http.PostAsync("v1/players", null);
        Assert.Equal(System.Net.HttpStatusCode.Created, r.StatusCode);
        JsonElement body = await r.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("playerId").GetString()!, body.GetProperty("sessionToken").GetString()!);
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token = null, object? json = null, string? raw = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = JsonContent.Create(json);
        if (raw != null) request.Content = new StringContent(raw, System.Text.Encoding.UTF8, "application/json");
        return await http.SendAsync(request);
    }

    bool stopped;

    /// <summary>Takes the database away under the running server: the SQLite file is deleted, the PostgreSQL
    /// database dropped.</summary>
    public async Task LoseDatabaseAsync()
    {
        if (database != null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(adminConnection);
            await c.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", c);
            await drop.ExecuteNonQueryAsync();
            return;
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (string file in Directory.GetFiles(folder!)) File.Delete(file);
    }

    /// <summary>Stops answering (as a server that went down); its data stays until it is disposed.</summary>
    public async Task StopAsync()
    {
        if (stopped) return;
        stopped = true;
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>For tests that run the game's engine, whose context would hold the server's own continuations.</summary>
    public void Dispose() => Off(async () =>
    {
        await DisposeAsync();
        return 0;
    });

    /// <summary>Runs server work away from the test thread's context and waits for it: while the game's engine is
    /// on the thread, continuations posted there would wait for a frame that never comes.</summary>
    public static T Off<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await StopAsync();
        if (folder != null)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        if (database != null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(adminConnection);
            await c.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", c);
            await drop.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>Runs the chosen requests in full, then breaks the connection before a byte of the answer is sent.</summary>
sealed class LosingAnswers(Func<HttpContext, bool> lose) : IStartupFilter
{
    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use(async (http, rest) =>
        {
            if (!lose(http))
            {
                await rest(http);
                return;
            }
            http.Response.Body = new MemoryStream();
            await rest(http);
            http.Abort();
        });
        next(app);
    };
}

