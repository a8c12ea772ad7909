/*
 * Declares the D-Bus calls SecretServiceKeyStore makes through Tmds.DBus proxies: open a session,
 * search, unlock if needed, fetch or create the item, close the session. Method names without
 * "Async" become the bus member names and the parameter types form the signature, so both must
 * match the service.
 */
using Tmds.DBus;

namespace Core.Security;

[DBusInterface("org.freedesktop.Secret.Service")]
public interface ISecretService : IDBusObject
{
    Task<(object output, ObjectPath result)> OpenSessionAsync(string algorithm, object input);
    Task<(ObjectPath[] unlocked, ObjectPath[] locked)> SearchItemsAsync(IDictionary<string, string> attributes);
    /// <summary>
    /// A prompt path of "/" means no user prompt is needed.
    /// </summary>
    Task<(ObjectPath[] unlocked, ObjectPath prompt)> UnlockAsync(ObjectPath[] objects);
    Task<IDictionary<ObjectPath, (ObjectPath session, byte[] parameters, byte[] value, string contentType)>> GetSecretsAsync(ObjectPath[] items, ObjectPath session);
}

[DBusInterface("org.freedesktop.Secret.Collection")]
public interface ISecretCollection : IDBusObject
{
    Task<(ObjectPath item, ObjectPath prompt)> CreateItemAsync(IDictionary<string, object> properties, (ObjectPath session, byte[] parameters, byte[] value, string contentType) secret, bool replace);
}

[DBusInterface("org.freedesktop.Secret.Session")]
public interface ISecretSession : IDBusObject
{
    Task CloseAsync();
}
