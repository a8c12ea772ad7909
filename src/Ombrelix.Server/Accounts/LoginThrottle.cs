using System.Collections.Concurrent;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Accounts;

public enum LoginRefusal { None, Address, Account }

/// <summary>What the throttle says about a sign-in attempt.</summary>
/// <param name="Refusal">Why the attempt is refused without looking at the password, if it is.</param>
/// <param name="RetryAfter">With <see cref="LoginRefusal.Account"/>: how long until the account takes the next attempt.</param>
public readonly record struct LoginGate(LoginRefusal Refusal, TimeSpan RetryAfter)
{
    public bool Allowed => Refusal == LoginRefusal.None;
}

/// <summary>
/// Limits sign-in attempts per account, not per address, so that a shared address (an office, a mobile network, a
/// proxy) does not lock its users out and an attacker gains nothing by spreading over addresses.
/// </summary>
/// <remarks>
/// An account takes <c>MaxFailuresPerUser</c> failed sign-ins per window freely; after that each failure closes it for
/// a wait that doubles with every further failure, up to a cap, and attempts in the wait are refused without checking
/// the password. This is not a lockout the owner suffers: a device that signed in to the account before carries a
/// device cookie (<see cref="DeviceCookies"/>) and skips the wait; its own failures count against that cookie, which
/// stops counting as known after as many failures. Attempts per client address are limited only at a volume no shared
/// address reaches honestly (<c>MaxAttemptsPerAddress</c>). Counts are kept per fixed window and forgotten when it ends.
/// On a store that several instances share, an account's failures are counted in the store, so that spreading guesses
/// over instances gains nothing; the address and device counts stay in each instance's memory.
/// </remarks>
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
    private readonly IOmbrelixStore? _shared;

    public LoginThrottle(TimeProvider time, IConfiguration configuration, IOmbrelixStore store)
    {
        _time = time;
        _shared = store is IAlertStore { SharedByInstances: true } ? store : null;
        var login = configuration.GetSection("Accounts:Login");
        _maxAttemptsPerAddress = Math.Max(1, login.GetValue("MaxAttemptsPerAddress", 1000));
        _maxFailuresPerUser = Math.Max(1, login.GetValue("MaxFailuresPerUser", 5));
        _window = TimeSpan.FromSeconds(Math.Max(1, login.GetValue("WindowSeconds", 600)));
        _firstDelay = TimeSpan.FromMilliseconds(Math.Clamp(login.GetValue("SlowdownMilliseconds", 1000), 1, 60_000));
        _maxDelay = TimeSpan.FromSeconds(Math.Clamp(login.GetValue("MaxSlowdownSeconds", 60), 1, 3600));
    }

    /// <summary>How many attempts were refused since the start, by reason (for the metrics).</summary>
    public event Action<LoginRefusal>? Refused;

    /// <summary>Counts an attempt from the address and says whether the password may be checked.</summary>
    /// <param name="knownDevice">The attempt carries a device cookie of this account that still counts as known.</param>
    public async Task<LoginGate> BeginAsync(string address, string? userName = null, bool knownDevice = false)
    {
        if (Count(AddressKey(address)) > _maxAttemptsPerAddress)
            return Refuse(new LoginGate(LoginRefusal.Address, _window));
        if (userName is null || knownDevice)
            return default;
        var now = _time.GetUtcNow();
        var closedUntil = _shared is not null
            ? new DateTimeOffset((await _shared.LoginFailuresAsync(UserKey(userName), now.UtcDateTime, _window)).ClosedUntilUtc, TimeSpan.Zero)
            : _windows.TryGetValue(UserKey(userName), out var account) && now - account.Start < _window ? account.ClosedUntil : default;
        return closedUntil > now ? Refuse(new LoginGate(LoginRefusal.Account, closedUntil - now)) : default;
    }

    /// <summary>A failed sign-in: against the device cookie it came with, or else against the account.</summary>
    public async Task RecordFailureAsync(string userName, string? deviceId)
    {
        if (deviceId is not null)
        {
            Count(DeviceKey(deviceId));
            return;
        }
        var now = _time.GetUtcNow();
        if (_shared is not null)
        {
            await _shared.RecordLoginFailureAsync(UserKey(userName), now.UtcDateTime, _window, ClosedFor);
            return;
        }
        _windows.AddOrUpdate(UserKey(userName),
            _ => Failed(new Window(now, 0), now),
            (_, w) => Failed(now - w.Start >= _window ? new Window(now, 0) : w, now));
    }

    /// <summary>Whether a device cookie still counts as known: fewer than the allowed failures in this window.</summary>
    public bool DeviceKnown(string deviceId) => Peek(DeviceKey(deviceId)) < _maxFailuresPerUser;

    private Window Failed(Window w, DateTimeOffset now)
    {
        var failures = w.Count + 1;
        var wait = ClosedFor(failures);
        return wait > TimeSpan.Zero ? w with { Count = failures, ClosedUntil = now + wait } : w with { Count = failures };
    }

    /// <summary>Nothing up to the free failures, then the first delay, doubled for each further failure, capped.</summary>
    private TimeSpan ClosedFor(int failures)
    {
        if (failures < _maxFailuresPerUser)
            return TimeSpan.Zero;
        var doublings = Math.Min(failures - _maxFailuresPerUser, 20);
        return TimeSpan.FromTicks(Math.Min(_maxDelay.Ticks, _firstDelay.Ticks << doublings));
    }

    private LoginGate Refuse(LoginGate gate)
    {
        Refused?.Invoke(gate.Refusal);
        return gate;
    }

    private static string AddressKey(string address) => "a:" + address;

    private static string UserKey(string userName) => "u:" + userName.ToUpperInvariant();

    private static string DeviceKey(string deviceId) => "d:" + deviceId;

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
            if (now - window.Start >= _window && window.ClosedUntil <= now)
                _windows.TryRemove(key, out _);
    }

    private sealed record Window(DateTimeOffset Start, int Count, DateTimeOffset ClosedUntil = default);
}
