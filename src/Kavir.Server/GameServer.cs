using Kavir.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kavir.Server;

/// <summary>
/// The game server host. Started from the command line by <see cref="Program"/>, or in-process by the
/// launcher and by tests through <see cref="StartAsync"/>.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    /// <summary>Name of the optional settings file in the data folder.</summary>
    public const string SettingsFileName = "kavir-server.json";

    private readonly WebApplication app;
    private readonly SqlGameStore store;
    private bool stopped;

    /// <summary>The address the server answers on, e.g. "http://127.0.0.1:43121" (no trailing slash).</summary>
    public string BaseAddress { get; }

    public string DataDirectory { get; }

    internal IGameStore Store => store;
    internal GameRules Rules { get; }

    private GameServer(WebApplication app, SqlGameStore store, GameRules rules, string dataDir)
    {
        this.app = app;
        this.store = store;
        Rules = rules;
        DataDirectory = dataDir;
        BaseAddress = app.Urls.First().TrimEnd('/');
    }

    /// <summary>
    /// Starts a server on <paramref name="url"/> (port 0 picks a free port) with its database in
    /// <paramref name="dataDir"/>. <paramref name="settings"/> override any other setting (keys such as
    /// "Kavir:StartingMoney"). <paramref name="time"/> is the server's clock for its bookings, views and races (the
    /// system's unless a test moves its own). Logs warnings only.
    /// </summary>
    public static async Task<GameServer> StartAsync(string dataDir, string url = "http://127.0.0.1:0",
        IDictionary<string, string?>? settings = null, TimeProvider? time = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Settings file < environment < the caller's settings.
        builder.Configuration.AddJsonFile(Path.Combine(Path.GetFullPath(dataDir), SettingsFileName), optional: true, reloadOnChange: false);
        builder.Configuration.AddEnvironmentVariables();
        if (settings != null) builder.Configuration.AddInMemoryCollection(settings);
        builder.WebHost.UseUrls(url);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var (app, store, rules) = Build(builder, dataDir, time);
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new GameServer(app, store, rules, Path.GetFullPath(dataDir));
    }

    /// <summary>Runs the server from the command line until it is stopped (Ctrl+C).</summary>
    internal static async Task<int> RunAsync(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        string dataDir = DataDirFrom(builder.Configuration);
        // appsettings.json < the data folder's settings file < environment < command line.
        builder.Configuration.AddJsonFile(Path.Combine(dataDir, SettingsFileName), optional: true, reloadOnChange: false);
        builder.Configuration.AddEnvironmentVariables();
        builder.Configuration.AddCommandLine(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls("http://127.0.0.1:5080");
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var (app, store, _) = Build(builder, dataDir);
        await using (store)
        {
            app.Logger.LogInformation("Kavir server: {Store}", GameStores.Describe(store));
            await app.RunAsync().ConfigureAwait(false);
        }
        return 0;
    }

    /// <summary>The data folder: "--data-dir", else $XDG_DATA_HOME/kavir, else ~/.local/share/kavir.</summary>
    internal static string DataDirFrom(IConfiguration config)
    {
        if (config["data-dir"] is { Length: > 0 } dir) return Path.GetFullPath(dir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "kavir");
    }

    private static (WebApplication, SqlGameStore, GameRules) Build(WebApplicationBuilder builder, string dataDir, TimeProvider? time = null)
    {
        var rules = GameRules.From(builder.Configuration);
        long? maxConnections = rules.MaxConnections > 0 ? rules.MaxConnections : FileLimit.DefaultConnections();
        builder.WebHost.ConfigureKestrel(o =>
        {
            o.AddServerHeader = false;
            o.Limits.MaxRequestBodySize = rules.MaxBodyBytes;
            o.Limits.MaxRequestLineSize = 8 * 1024;
            // Refuse connections before the file limit is reached, and let idle ones go soon.
            o.Limits.MaxConcurrentConnections = maxConnections;
            o.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(rules.KeepAliveSeconds);
            o.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(Math.Min(rules.KeepAliveSeconds, 30));
        });
        // Kestrel says every refused connection; RejectedConnections says them once a minute instead.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        builder.Services.Configure<FormOptions>(o =>
        {
            o.ValueCountLimit = 32;
            o.KeyLengthLimit = 64;
            o.ValueLengthLimit = rules.MaxBodyBytes;
            o.MultipartBodyLengthLimit = rules.MaxBodyBytes;
        });
        var store = GameStores.Create(builder.Configuration, dataDir, rules, say: m => Console.Error.WriteLine("Kavir server: " + m), time: time);
        var newPlayers = new NewPlayers(store, rules);
        builder.Services.AddSingleton(newPlayers);
        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(newPlayers.Dispose);
        var storeFailures = new FailureLog(line => app.Logger.LogError("{Line}", line));
        RejectedConnections.Watch(app, maxConnections);
        if (rules.TrustedProxies.Count > 0)
        {
            // Only the named proxies may say who the client is.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var ip in rules.TrustedProxies) forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(ip));
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(async (ctx, next) =>
        {
            try
            {
                await next(ctx);
            }
            catch (BadInputException e) when (!ctx.Response.HasStarted)
            {
                ctx.Response.Clear();
                ctx.Response.StatusCode = e.Status;
                ctx.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.Response.WriteAsync(e.Message);
            }
            catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
            {
                ctx.Response.Clear();
                ctx.Response.StatusCode = e.StatusCode;
                ctx.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.Response.WriteAsync(Texts.BadRequest);
            }
            catch (Exception e) when (e is StoreException or System.Data.Common.DbException && !ctx.Response.HasStarted)
            {
                // The database cannot serve this (a full disk, a lost connection): nothing was booked, and the
                // game shows it as a connection error. Said once a minute, not once a request.
                storeFailures.Note("Kavir server: the store failed a request", e);
                ctx.Response.Clear();
                ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                ctx.Response.Headers.RetryAfter = "5";
                ctx.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.Response.WriteAsync(Texts.StoreUnavailable);
            }
        });
        // Routing first, so the request limits see which route a request reached, however it was spelt.
        app.UseRouting();
        RateLimits.Use(app, rules);
        string publicAddress = rules.PublicAddress;
        GameApi.Map(app, store, rules, () => publicAddress.Length > 0 ? publicAddress : app.Urls.FirstOrDefault()?.TrimEnd('/') ?? "", time);
        AdvertApi.Map(app, store, store);
        return (app, store, rules);
    }

    public async Task StopAsync()
    {
        if (stopped) return;
        stopped = true;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        await store.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
