using System.Net;
using System.Text.Json;
using System.Threading.RateLimiting;
using Brood.Server.Data;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.HttpOverrides;

namespace Brood.Server;

/// <summary>
/// The game's server: accounts (anonymous, or through a game-services access code), sessions that expire, the
/// player's cloud save slots with a version each, leaderboards and offerwall credits, over JSON. Sessions travel
/// only as bearer tokens; every id and text is checked for shape before it reaches a query; sign-ins, writes and
/// reads are rate-limited per client; errors say what was wrong with the request and never repeat a secret.
/// </summary>
public static class ServerApp
{
    public const string SignInPolicy = "sign-in";
    public const string WritePolicy = "writes";
    public const string ReadPolicy = "reads";

    /// <summary>Builds the server and brings its database up to date; the caller runs it. <paramref name="configure"/>
    /// lets the tests and the bench set options and services before the build.</summary>
    public static async Task<WebApplication> BuildAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        configure?.Invoke(builder);
        var settings = builder.Configuration.GetSection("Brood").Get<ServerSettings>() ?? new ServerSettings();
        settings.Postgres ??= builder.Configuration.GetConnectionString("Postgres");
        if (string.IsNullOrWhiteSpace(settings.Postgres)) settings.Postgres = null;

        builder.Services.AddSingleton(settings);
        builder.Services.TryAddTimeProvider();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        builder.Services.Configure<ForwardedHeadersOptions>(o => o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto);
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, cancel) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = "60";
                await context.HttpContext.Response.WriteAsJsonAsync(
                    new ErrorBody("too_many_requests", "Too many requests from this client; try again in a minute."), cancel);
            };
            o.AddPolicy(SignInPolicy, http => PerClient(http, settings.SignInsPerMinute));
            o.AddPolicy(WritePolicy, http => PerClient(http, settings.WritesPerMinute));
            o.AddPolicy(ReadPolicy, http => PerClient(http, settings.ReadsPerMinute));
        });

        WebApplication app = builder.Build();
        ServerStore store = settings.Postgres != null
            ? ServerStore.Postgres(settings.Postgres)
            : ServerStore.Sqlite(Path.Combine(settings.DataFolderOrDefault(), ServerSettings.DatabaseFileName));
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        await store.MigrateAsync();
        var records = new GameRecords(store, app.Services.GetRequiredService<TimeProvider>());
        app.Logger.LogInformation("Records are kept in {Engine}{Where}.", store.engine,
            store.engine == StoreEngine.Sqlite ? " at " + Path.Combine(settings.DataFolderOrDefault(), ServerSettings.DatabaseFileName) : "");

        // Behind a reverse proxy on this machine, the client is the one the proxy names (see the README).
        app.UseForwardedHeaders();
        app.UseExceptionHandler(errors => errors.Run(async http =>
        {
            Exception? e = http.Features.Get<IExceptionHandlerFeature>()?.Error;
            if (e is BadHttpRequestException bad)
            {
                http.Response.StatusCode = bad.StatusCode;
                await http.Response.WriteAsJsonAsync(new ErrorBody(bad.StatusCode == 413 ? "body_too_large" : "bad_request",
                    bad.StatusCode == 413 ? "The request body is larger than the server accepts." : "The request is not valid."));
                return;
            }
            // The details stay in the server's log: they may hold what a client must not see.
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await http.Response.WriteAsJsonAsync(new ErrorBody("server_error", "The server failed to answer this request."));
        }));
        app.UseRateLimiter();
        Api.Map(app, records, settings);
        return app;
    }

    static void TryAddTimeProvider(this IServiceCollection services)
    {
        foreach (ServiceDescriptor d in services)
            if (d.ServiceType == typeof(TimeProvider)) return;
        services.AddSingleton(TimeProvider.System);
    }

    static RateLimitPartition<string> PerClient(HttpContext http, int perMinute)
        => RateLimitPartition.GetFixedWindowLimiter(ClientOf(http), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, perMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });

    static string ClientOf(HttpContext http) => (http.Connection.RemoteIpAddress ?? IPAddress.None).ToString();

    public static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        MaxDepth = 16,
    };
}

/// <summary>What every refused request answers: a fixed code for programs and a sentence for people.</summary>
public sealed record ErrorBody(string error, string message);
