using Ombrelix.Engine;

namespace Core.Startup;

/// <summary>
/// The platform's location permission. Desktop players have no runtime permission: location counts as
/// granted there. Phones answer through the host, which sets <see cref="Platform"/>.
/// </summary>
public static class LocationPermission
{
    public interface IPlatformPermissions
    {
        bool HasCoarseLocation { get; }
        void RequestFineLocation();
    }

    public static IPlatformPermissions? Platform { get => ClientSession.Current.Run.PermissionPlatform; set => ClientSession.Current.Run.PermissionPlatform = value; }

    public static bool HasCoarseLocation => Platform?.HasCoarseLocation ?? !Application.isMobilePlatform;

    public static void RequestFineLocation() => Platform?.RequestFineLocation();
}
