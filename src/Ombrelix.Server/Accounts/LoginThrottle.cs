using System.Collections.Concurrent;

namespace Ombrelix.Server.Accounts;

/// <summary>What the throttle says about a sign-in attempt.</summary>
/// <param name="Allowed">False when the address is over its attempts, or this user name failed too often from it.</param>
/// <param name="Delay">How long to hold the attempt back first: grows with the user name's failures from all addresses.</param>
public readonly record struct LoginGate(bool Allowed, TimeSpan Delay);

/// <summary>
/// Limits sign-in attempts. Every attempt counts against the client address. Failed ones count against the
/// pair of user name and address, which is refused once over its limit, so that nobody can lock an account from
/// an address of their own. Failures of a user name from all addresses together only slow its sign-ins down
/// (doubling the wait per failure past the limit, up to a cap): guessing stays slow, and the owner can still get in.
/// Counts are kept per fixed window and forgotten when it ends.
/// </summary>
public sealed class LoginThrottle
{
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly int _maxAttemptsPerAddress;
    private readonly int _maxFailuresPerUser;
    private readonly TimeSpan _window;
    private readonly TimeSpan _firstDelay;
    private readonly TimeSpan _maxDelay;

    public LoginThrottle(TimeProvider time, IConfiguration configuration)
    {
        _time = time;
        var login = configuration.GetSection("Accounts:Login");
        _maxAttemptsPerAddress = Math.Max(1, login.GetValue("MaxAttemptsPerAddress", 20));
        _maxFailuresPerUser = Math.Max(1, login.GetValue("MaxFailuresPerUser", 5));
        _window = TimeSpan.FromSeconds(Math.Max(1, login.GetValue("WindowSeconds", 600)));
        _firstDelay = TimeSpan.FromMilliseconds(Math.Clamp(login.GetValue("SlowdownMilliseconds", 500), 0, 60_000));
        _maxDelay = TimeSpan.FromSeconds(Math.Clamp(login.GetValue("MaxSlowdownSeconds", 10), 0, 300));
    }

    /// <summary>Counts an attempt from the address and says whether it may go on, and after what wait.</summary>
    public LoginGate Begin(string address, string? userName = null)
    {
        var addressAllowed = Count(AddressKey(address)) <= _maxAttemptsPerAddress;
        if (userName is null)
            return new LoginGate(addressAllowed, TimeSpan.Zero);
        var pairAllowed = Peek(PairKey(userName, address)) < _maxFailuresPerUser;
        return new LoginGate(addressAllowed && pairAllowed, DelayAfter(Peek(UserKey(userName))));
    }

    public void RecordFailure(string userName, string address)
    {
        Count(PairKey(userName, address));
        Count(UserKey(userName));
    }

    public void RecordSuccess(string userName, string address) => _windows.TryRemove(PairKey(userName, address), out _);

    /// <summary>No wait up to the limit of failures, then the first delay, doubled for each further failure, capped.</summary>
    private TimeSpan DelayAfter(int failures)
    {
        if (failures < _maxFailuresPerUser || _firstDelay == TimeSpan.Zero)
            return TimeSpan.Zero;
        var doublings = Math.Min(failures - _maxFailuresPerUser, 20);
        return TimeSpan.FromTicks(Math.Min(_maxDelay.Ticks, _firstDelay.Ticks << doublings));
    }

    private static string AddressKey(string address) => "a:" + address;

    private static string UserKey(string userName) => "u:" + userName.ToUpperInvariant();

    private static string PairKey(string userName, string address) => "p:" + address + "\n" + userName.ToUpperInvariant();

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
