/*
 * Starts the real server inside this process on a loopback port and drives it over HTTP, once for
 * each database engine. Run calls Measure, which prepares an empty store, builds and starts the
 * server, runs the players together and prints the figures, then stops the server and removes the
 * store. Each player is one PlayAsync loop that awaits every reply before its next request, so at
 * most one request per player is in flight. A refused save throws, and the exception leaves
 * through Measure's clean-up, so no figures are printed for that engine.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Brood.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Bench;

/// <summary>
/// A bounded load on the game's server (bench --load): a fixed number of simulated players on loopback, all at
/// once, each signing in, saving its cloud slots a fixed number of times (reading the versions back as the game
/// does) and submitting scores. Prints saves per second and the save latency's median and 99th percentile for
/// SQLite and, when BROOD_BENCH_POSTGRES (or BROOD_TEST_POSTGRES) holds a connection string, for PostgreSQL.
/// </summary>
static class LoadBench
{
    /// <summary>
    /// Together 1000 saves and 200 scores per engine. Keep the saves at or above the scores: their
    /// quotient is the divisor that spaces the scores out, and it must not be zero.
    /// </summary>
    const int Players = 40, SavesPerPlayer = 25, ScoresPerPlayer = 5;

    public static int Run()
    {
        Measure("sqlite", null).GetAwaiter().GetResult();
        // Only an unset first variable falls through to the second; a blank result skips
        // PostgreSQL.
        string? postgres = Environment.GetEnvironmentVariable("BROOD_BENCH_POSTGRES") ?? Environment.GetEnvironmentVariable("BROOD_TEST_POSTGRES");
        if (string.IsNullOrWhiteSpace(postgres))
            Console.Error.WriteLine("# server.postgres: skipped, set BROOD_BENCH_POSTGRES to a PostgreSQL connection string to load it too.");
        else
            Measure("postgres", postgres).GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>
    /// The connection string picks the store: null gives a temporary folder, anything else a new
    /// database on that server. The engine's name only labels the output.
    /// </summary>
    static async Task Measure(string engine, string? adminConnection)
    {
        var config = new Dictionary<string, string?>
        {
            // Every simulated player comes from loopback: the per-client limits would stop the load, not the database.
            ["Brood:SignInsPerMinute"] = "1000000",
            ["Brood:WritesPerMinute"] = "1000000",
            ["Brood:ReadsPerMinute"] = "1000000",
        };
        string? folder = null, database = null;
        if (adminConnection != null)
        {
            // Twelve hexadecimal digits keep runs apart, and the name can stand unquoted in the
            // SQL, where an identifier cannot be passed as a parameter.
            database = "brood_load_" + Guid.NewGuid().ToString("N")[..12];
            await Admin(adminConnection, $"CREATE DATABASE {database}");
            config["ConnectionStrings:Postgres"] = new NpgsqlConnectionStringBuilder(adminConnection) { Database = database, MaxPoolSize = 50 }.ConnectionString;
        }
        else
        {
            folder = Directory.CreateTempSubdirectory("brood-load-").FullName;
            config["Brood:DataFolder"] = folder;
        }
        // Port 0 lets the system pick a free port, so the address can be read only after the
        // server has started. Clearing the log providers keeps request logging out of the timings
        // and the output.
        WebApplication app = await ServerApp.BuildAsync(["--urls", "http://127.0.0.1:0"], b =>
        {
            b.Configuration.AddInMemoryCollection(config);
            b.Logging.ClearProviders();
        });
        try
        {
            await app.StartAsync();
            string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            // One connection for each player, so no request waits in the client for another
            // player's to finish.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Players }) { BaseAddress = new Uri(address + "/") };

            var saveTimes = new List<double>[Players];
            var clock = Stopwatch.StartNew();
            // Each player's list is created as its task starts and only that player writes to it,
            // so no lock is needed; the lists are read after all tasks have ended.
            await Task.WhenAll(Enumerable.Range(0, Players).Select(i => PlayAsync(http, i, saveTimes[i] = new List<double>(SavesPerPlayer))));
            double seconds = clock.Elapsed.TotalSeconds;

            double[] all = saveTimes.SelectMany(l => l).Order().ToArray();
            // The clock also covers sign-ins and score posts, so this is the rate of saves within
            // the whole mix: 1000 saves in 4 seconds print 250.
            Console.WriteLine($"server.{engine}.saves_per_s {all.Length / seconds:0} saves/s");
            Console.WriteLine($"server.{engine}.save_p50_ms {Percentile(all, 0.50):0.00} ms");
            Console.WriteLine($"server.{engine}.save_p99_ms {Percentile(all, 0.99):0.00} ms");
            Console.WriteLine($"server.{engine}.players {Players} players");
        }
        finally
        {
            // The server goes first, so that it no longer holds the files or connections when its
            // store is removed.
            await app.StopAsync();
            await app.DisposeAsync();
            if (folder != null) Directory.Delete(folder, recursive: true);
            if (database != null)
            {
                // Pooled connections stay open after use and would block the drop. The drop itself
                // runs over the admin connection, because PostgreSQL cannot drop the database a
                // session is connected to.
                NpgsqlConnection.ClearAllPools();
                await Admin(adminConnection!, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            }
        }
    }

    /// <summary>One player: sign in, save again and again (each save names the versions the last one gave, as the
    /// game's client does), and submit a rising score now and then.</summary>
    static async Task PlayAsync(HttpClient http, int index, List<double> saveTimes)
    {
        JsonElement session = await Json(await http.PostAsync("v1/players", null));
        string token = session.GetProperty("sessionToken").GetString()!;
        // Zero goes out with the first save, before any reply has named a version.
        var versions = new Dictionary<string, long> { ["playerData"] = 0, ["gameData"] = 0, ["saveTime"] = 0 };
        string gameData = GameData(index);
        for (int save = 0; save < SavesPerPlayer; save++)
        {
            // All three slots go in every save. Each value is a string that itself holds JSON, so
            // it is escaped inside the request body.
            var slots = new Dictionary<string, object>
            {
                ["playerData"] = new { value = PlayerData(index, save), expectedVersion = versions["playerData"] },
                ["gameData"] = new { value = gameData, expectedVersion = versions["gameData"] },
                ["saveTime"] = new { value = $"{{\"savedAt\":\"{DateTime.UtcNow:O}\"}}", expectedVersion = versions["saveTime"] },
            };
            // The time covers serialising the body, the round trip and reading the whole reply,
            // but not building the slots.
            long t0 = Stopwatch.GetTimestamp();
            HttpResponseMessage reply = await Send(http, HttpMethod.Put, "v1/saves", token, new { slots });
            saveTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"A save was refused: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
            // Needed before the next turn: without it the next save would name versions that this
            // one has replaced.
            foreach (JsonProperty p in (await Json(reply)).GetProperty("versions").EnumerateObject()) versions[p.Name] = p.Value.GetInt64();
            // With 25 saves and 5 scores this holds at saves 0, 5, 10, 15 and 20. Player 3 sends
            // 300, 305 and so on up to 320. The post lies outside the save's timing.
            if (save % (SavesPerPlayer / ScoresPerPlayer) == 0)
                await Send(http, HttpMethod.Post, "v1/leaderboards/CgkIbroodTotalCoin/scores", token, new { score = index * 100 + save, name = "Hen " + index });
        }
    }

    /// <summary>
    /// The token goes on the request and not on the client's default headers, because all players
    /// share one client. A request message can be sent only once, so each call makes its own; the
    /// reply is the caller's.
    /// </summary>
    static async Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, string token, object body)
    {
        using var request = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(request);
    }

    static async Task<JsonElement> Json(HttpResponseMessage r) => await r.Content.ReadFromJsonAsync<JsonElement>();

    /// <summary>
    /// Coins and level grow with the saves, so the stored value changes: player 3 at save 12 has
    /// level 3 (12 / 5 + 1) and 39 coins. Braces are doubled only in the interpolated pieces.
    /// </summary>
    static string PlayerData(int index, int save)
        => $"{{\"level\":{{\"level\":{save / 5 + 1},\"length\":10,\"progress\":0.5,\"reward\":20}},\"coins\":{index + save * 3},\"gems\":2," +
           "\"ownedItemsId\":[\"skin-default\",\"hat-none\",\"skin-gold\"],\"materialInUse\":\"skin-gold\",\"hatInUse\":\"hat-none\"," +
           $"\"coinsSinceBeginning\":{save * 10},\"coinsSpentSinceBeginning\":{save}}}";

    /// <summary>A compact game data of two worlds of fifteen levels, about the size the game uploads.</summary>
    static string GameData(int index)
    {
        var sb = new StringBuilder("{\"worlds\":[");
        for (int w = 0; w < 2; w++)
        {
            if (w > 0) sb.Append(',');
            sb.Append("{\"index\":").Append(w).Append(",\"levels\":[");
            for (int l = 0; l < 15; l++)
            {
                if (l > 0) sb.Append(',');
                // Cookies run from 0 to 6 and differ between players: player 3 has 1 on level 5.
                // The flag is written as text because appending a bool would give "True", which is
                // not JSON.
                sb.Append("{\"index\":").Append(l).Append(",\"cookies\":").Append((index + l) % 7)
                  .Append(",\"isCompleted\":true,\"gemIsTaken\":").Append(l % 2 == 0 ? "true" : "false").Append('}');
            }
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Nearest rank over samples the caller has already sorted: for 1000 of them the median is
    /// index 499 and the 99th percentile index 989. The clamp keeps p = 0 at the first sample.
    /// </summary>
    static double Percentile(double[] sorted, double p)
        => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Runs one statement on a connection of its own with no transaction opened, since PostgreSQL
    /// refuses to create or drop a database inside one.
    /// </summary>
    static async Task Admin(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var command = new NpgsqlCommand(sql, c);
        await command.ExecuteNonQueryAsync();
    }
}
