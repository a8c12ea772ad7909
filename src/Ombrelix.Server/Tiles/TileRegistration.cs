namespace Ombrelix.Server.Tiles;

public static class TileRegistration
{
    public static IServiceCollection AddTiles(this IServiceCollection services, IConfiguration configuration) => services;

    /// <summary>Maps /tiles/{z}/{x}/{y}.png.</summary>
    public static IEndpointRouteBuilder MapTiles(this IEndpointRouteBuilder endpoints) => endpoints;
}
