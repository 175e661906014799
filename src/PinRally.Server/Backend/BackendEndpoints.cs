using Microsoft.AspNetCore.Builder;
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
    }

    /// <summary>Maps the backend's HTTP JSON endpoints.</summary>
    public static void Map(WebApplication app, ServerSettings settings)
    {
    }
}
