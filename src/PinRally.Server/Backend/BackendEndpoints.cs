using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using PinRally.Server.Hosting;

namespace PinRally.Server.Backend;

/// <summary>
/// Where the backend joins the server's one web application: its services are registered before the
/// application is built and its endpoints are mapped after, beside the relay's discovery endpoint.
/// </summary>
public static class BackendEndpoints
{
    /// <summary>Registers the backend's services (storage, accounts ...) on the builder.</summary>
    public static void AddServices(WebApplicationBuilder builder, ServerSettings settings)
    {
        var b = settings.Backend;
        string folder = BackendSettings.ResolveDataFolder(settings.DataFolder);
        string db = string.IsNullOrEmpty(b.DatabaseFile) ? Path.Combine(folder, "backend.db") : b.DatabaseFile;
        string config = string.IsNullOrEmpty(b.RemoteConfigFile) ? Path.Combine(folder, "remote-config.json") : b.RemoteConfigFile;
        if (PostgresDatabase.IsPostgresUrl(b.Database))
        {
            // One pool per process, shared by the backend's tables and anything else the server keeps there.
            builder.Services.AddSingleton(_ => new PostgresDatabase(b.Database));
            builder.Services.AddSingleton<IBackendStorage>(sp => new PostgresBackendStorage(sp.GetRequiredService<PostgresDatabase>()));
        }
        else if (!string.IsNullOrEmpty(b.Database))
            throw new ArgumentException($"the database setting must be empty (SQLite) or postgres://USER@HOST:PORT/DATABASE: {b.Database}");
        else builder.Services.AddSingleton<IBackendStorage>(_ => new SqliteBackendStorage(db));
        builder.Services.AddSingleton(sp => new BackendService(sp.GetRequiredService<IBackendStorage>(), b));
        builder.Services.AddSingleton(new RemoteConfigFile(config));
    }

    /// <summary>Maps the backend's HTTP JSON endpoints.</summary>
    public static void Map(WebApplication app, ServerSettings settings) =>
        BackendApi.Map(app, app.Services.GetRequiredService<BackendService>(), app.Services.GetRequiredService<RemoteConfigFile>());
}
