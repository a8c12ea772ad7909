namespace Ombrelix.Server.Hosting;

/// <summary>
/// How the server runs: embedded in another program on a loopback port (the desktop app, the tests), or as a
/// process of its own that an operator configured. Fixed by the way it was started, not by a setting.
/// </summary>
public sealed record ServerMode(bool Embedded);
