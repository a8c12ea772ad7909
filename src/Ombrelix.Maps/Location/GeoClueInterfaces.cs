/*
 * Contracts from which Tmds.DBus builds GeoClue2 proxies: the manager yields a client's object
 * path, the client is configured, started and signals new location paths, and a location is read
 * property by property.
 */
using Tmds.DBus;

namespace Ombrelix.Maps;

[DBusInterface("org.freedesktop.GeoClue2.Manager")]
internal interface IGeoClueManager : IDBusObject
{
    Task<ObjectPath> GetClientAsync();
}

[DBusInterface("org.freedesktop.GeoClue2.Client")]
internal interface IGeoClueClient : IDBusObject
{
    Task StartAsync();
    Task StopAsync();
    Task<IDisposable> WatchLocationUpdatedAsync(Action<(ObjectPath oldLocation, ObjectPath newLocation)> handler, Action<Exception>? onError = null);
    Task SetAsync(string prop, object val);
}

[DBusInterface("org.freedesktop.GeoClue2.Location")]
internal interface IGeoClueLocation : IDBusObject
{
    Task<T> GetAsync<T>(string prop);
}
