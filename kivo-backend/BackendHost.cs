using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Kivo.Backend;

/// <summary>Builds the backend: one Kestrel endpoint per service, each tagging its connections with the service.</summary>
public static class BackendHost
{
    private const string ServiceItem = "kivo.service";

    /// <summary>Builds the app; <paramref name="configure"/> may adjust the options (tests use port 0 and a temp database).</summary>
    public static (WebApplication App, IReadOnlyDictionary<BackendService, ListenOptions> Listeners) Build(string[] args, Action<BackendOptions>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        // A start that fails is reported by the program in one line; the host's own report is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.Configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true);
        builder.Configuration.AddEnvironmentVariables();
        // The command line wins over the file and the environment, as the backend script promises.
        builder.Configuration.AddCommandLine(args);
        var options = builder.Configuration.GetSection(BackendOptions.Section).Get<BackendOptions>() ?? new BackendOptions();
        // The game reads its key from KIVO_CRYPTO_KEY; one variable serves both sides.
        if (options.CryptoKey.Length == 0 && Environment.GetEnvironmentVariable("KIVO_CRYPTO_KEY") is { Length: > 0 } sharedKey)
        {
            options.CryptoKey = sharedKey;
        }
        // KIVO_BACKEND_DB names a PostgreSQL database for deployments that set one variable.
        if (options.ConnectionString.Length == 0 && Environment.GetEnvironmentVariable("KIVO_BACKEND_DB") is { Length: > 0 } database)
        {
            options.ConnectionString = database;
            if (options.Store.Length == 0)
            {
                options.Store = "postgres";
            }
        }
        configure?.Invoke(options);
        RemoteValuesCheck.Run(builder.Configuration.GetSection(BackendOptions.Section + ":" + nameof(BackendOptions.RemoteValues)), options.RemoteValues);
        if (options.Database.Length == 0)
        {
            options.Database = Path.Combine(DipDyeDataDirectory(), "kivo-backend.db");
        }
        var store = OpenStore(builder.Services, options);

        var listeners = new Dictionary<BackendService, ListenOptions>();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes + 1L;
            // The body time-out (408) is ours; Kestrel's rate rule would drop the connection with no answer.
            kestrel.Limits.MinRequestBodyDataRate = null;
            var address = IPAddress.Parse(options.Host);
            foreach (var service in Enum.GetValues<BackendService>())
            {
                kestrel.Listen(address, options.PortOf(service), listen =>
                {
                    listeners[service] = listen;
                    listen.Use(next => connection =>
                    {
                        connection.Items[ServiceItem] = service;
                        return next(connection);
                    });
                });
            }
        });

        builder.Services.AddSingleton(Microsoft.Extensions.Options.Options.Create(options));
        builder.Services.AddSingleton(new Envelope(options.CryptoKey));
        builder.Services.AddSingleton<StoreHealth>();
        builder.Services.AddSingleton<IStore>(services => new WatchedStore(store, services.GetRequiredService<StoreHealth>()));
        builder.Services.AddSingleton<Wire>();
        builder.Services.AddSingleton<ReadAccess>();

        var app = builder.Build();
        // Resolved now so that the host owns them and releases them when it is disposed.
        _ = app.Services.GetService<DatabaseLock>();
        _ = app.Services.GetService<PostgresStore>();
        _ = app.Services.GetService<SqliteStore>();
        if (options.CryptoKey.Length == 0)
        {
            app.Logger.LogWarning("No envelope key configured (Kivo__CryptoKey or KIVO_CRYPTO_KEY): only plain JSON requests are served.");
        }
        else if (!new Envelope(options.CryptoKey).HasKey)
        {
            app.Logger.LogWarning("The envelope key is not 32 bytes: enveloped requests will be refused.");
        }

        if (!ReadAccess.IsLoopback(options.Host) && options.ReadToken.Length == 0)
        {
            app.Logger.LogWarning("Listening beyond loopback without Kivo:ReadToken: stored events, consents and the dashboard are not served.");
        }

        app.Use(RefusalMiddleware.Run);
        app.Use(StoreHealth.Guard);

        // Each port's routes live under its service prefix.
        app.Use((context, next) =>
        {
            var items = context.Features.Get<IConnectionItemsFeature>()?.Items;
            if (items is null || !items.TryGetValue(ServiceItem, out var value) || value is not BackendService service)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            context.Request.Path = Endpoints.Prefix(service) + context.Request.Path;
            return next(context);
        });
        app.UseRouting();
        Endpoints.Map(app);
        return (app, listeners);
    }

    private static IStore OpenStore(IServiceCollection services, BackendOptions options)
    {
        switch (options.Store.ToLowerInvariant())
        {
            case "" or "sqlite":
                // The lock comes first: a second backend on the same file must not touch it.
                var held = DatabaseLock.Take(options.Database);
                // Registered through a factory so that the host releases it when it is disposed.
                services.AddSingleton(_ => held);
                var sqlite = new SqliteStore(options.Database);
                services.AddSingleton(_ => sqlite);
                return sqlite;
            case "postgres" or "postgresql":
                if (options.ConnectionString.Length == 0)
                {
                    throw new BackendStartException("kivo-backend: the postgres store needs Kivo:ConnectionString or KIVO_BACKEND_DB", ExitCodes.CannotStart);
                }
                var postgres = PostgresStore.Open(PostgresUrl.ToConnectionString(options.ConnectionString), retentionMonths: options.RetentionMonths).GetAwaiter().GetResult();
                services.AddSingleton(_ => postgres);
                return postgres;
            default:
                throw new BackendStartException($"kivo-backend: Kivo:Store is \"{options.Store}\"; use sqlite or postgres", ExitCodes.CannotStart);
        }
    }

    /// <summary>The port a service listens on (after start, the real one when port 0 was asked for).</summary>
    public static int PortOf(IReadOnlyDictionary<BackendService, ListenOptions> listeners, BackendService service) =>
        listeners[service].IPEndPoint?.Port ?? 0;

    private static string DipDyeDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
        {
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(xdg, "dip-and-dye");
    }
}
