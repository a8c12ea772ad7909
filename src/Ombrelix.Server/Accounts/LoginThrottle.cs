using System.Collections.Concurrent;

namespace Ombrelix.Server.Accounts;

/// <summary>
/// Limits sign-in attempts: every attempt counts against the client address, failed ones also against the
/// user name. Counts are kept per fixed window and forgotten when it ends.
/// </summary>
public sealed class LoginThrottle
{
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly int _maxAttemptsPerAddress;
    private readonly int _maxFailuresPerUser;
    private readonly TimeSpan _window;

    public LoginThrottle(TimeProvider time, IConfiguration configuration)
    {
        _time = time;
        _maxAttemptsPerAddress = Math.Max(1, configuration.GetValue("Accounts:Login:MaxAttemptsPerAddress", 20));
        _maxFailuresPerUser = Math.Max(1, configuration.GetValue("Accounts:Login:MaxFailuresPerUser", 5));
        _window = TimeSpan.FromSeconds(Math.Max(1, configuration.GetValue("Accounts:Login:WindowSeconds", 600)));
    }

    /// <summary>Counts an attempt from the address; false when the address or the user name is over its limit.</summary>
    public bool TryBegin(string address, string? userName = null)
    {
        var addressAllowed = Count(AddressKey(address)) <= _maxAttemptsPerAddress;
        return addressAllowed && (userName is null || Peek(UserKey(userName)) < _maxFailuresPerUser);
    }

    public void RecordFailure(string userName) => Count(UserKey(userName));

    public void RecordSuccess(string userName) => _windows.TryRemove(UserKey(userName), out _);

    private static string AddressKey(string address) => "a:" + address;

    private static string UserKey(string userName) => "u:" + userName.ToUpperInvariant();

    private int Count(string key)
    {
        var now = _time.GetUtcNow();
        if (_windows.Count > PruneAbove)
            Prune(now);
        var window = _windows.AddOrUpdate(key,
            _ => new Window(now, 1),
            (_, w) => now - w.Start >= _window ? new Window(now, 1) : w with { Count = w.Count + 1 });
        return window.Count;
    }

    private int Peek(string key)
        => _windows.TryGetValue(key, out var w) && _time.GetUtcNow() - w.Start < _window ? w.Count : 0;

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, window) in _windows)
            if (now - window.Start >= _window)
                _windows.TryRemove(key, out _);
    }

    private sealed record Window(DateTimeOffset Start, int Count);
}
