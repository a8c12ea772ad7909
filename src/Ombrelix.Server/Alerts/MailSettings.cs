using MailKit.Security;
using MimeKit;

namespace Ombrelix.Server.Alerts;

/// <summary>
/// The "Smtp" settings section. Without a host, mail goes to the pickup folder under the data folder, so a fresh
/// machine needs nothing; with one, it goes to that relay. The password is never logged.
/// </summary>
public sealed class SmtpSettings
{
    public const string DefaultFrom = "Ombrelix <alerts@localhost>";

    public string Host { get; set => field = value ?? ""; } = "";
    public int Port { get; set; } = 587;
    public string User { get; set => field = value ?? ""; } = "";
    public string Password { get; set => field = value ?? ""; } = "";
    public string From { get; set => field = string.IsNullOrWhiteSpace(value) ? DefaultFrom : value; } = DefaultFrom;

    /// <summary>Auto (TLS when the relay offers it; implicit TLS on port 465), None, StartTls or SslOnConnect.</summary>
    public string Security { get; set => field = string.IsNullOrWhiteSpace(value) ? "Auto" : value; } = "Auto";

    /// <summary>How long the relay may take to answer before the attempt (and the relay, for a while) counts as failed.</summary>
    public int TimeoutSeconds { get; set; } = 30;

    public bool UsesRelay => !string.IsNullOrWhiteSpace(Host);

    public MailboxAddress Sender => MailboxAddress.Parse(From);

    public SecureSocketOptions SocketOptions => Security.ToLowerInvariant() switch
    {
        "none" => SecureSocketOptions.None,
        "starttls" => SecureSocketOptions.StartTls,
        "sslonconnect" => SecureSocketOptions.SslOnConnect,
        _ => SecureSocketOptions.Auto,
    };

    public void Validate()
    {
        if (TimeoutSeconds < 1)
            throw new InvalidOperationException("Smtp:TimeoutSeconds must be positive.");
        if (Port is < 1 or > 65535)
            throw new InvalidOperationException("Smtp:Port must lie between 1 and 65535.");
        if (!MailboxAddress.TryParse(From, out _))
            throw new InvalidOperationException($"Smtp:From is not a mail address: '{From}'.");
        if (Security.ToLowerInvariant() is not ("auto" or "none" or "starttls" or "sslonconnect"))
            throw new InvalidOperationException("Smtp:Security must be Auto, None, StartTls or SslOnConnect.");
        if (string.IsNullOrEmpty(User) != string.IsNullOrEmpty(Password))
            throw new InvalidOperationException("Smtp:User and Smtp:Password go together.");
    }
}

/// <summary>The "Alerts" settings section.</summary>
public sealed class AlertSettings
{
    /// <summary>Whether the server checks alert settings and sends mail at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>First wait after a failed send; it doubles with each failure up to <see cref="MaxRetrySeconds"/>.</summary>
    public int RetrySeconds { get; set; } = 30;

    public int MaxRetrySeconds { get; set; } = 3600;

    /// <summary>A mail not sent within this many hours of its trigger is given up (and logged as an error): the rain is over.</summary>
    public int GiveUpHours { get; set; } = 24;

    /// <summary>How many mails are handed to the relay at once.</summary>
    public int MailParallelism { get; set; } = 4;

    public void Validate()
    {
        if (RetrySeconds < 1 || MaxRetrySeconds < RetrySeconds || GiveUpHours < 1 || MailParallelism < 1)
            throw new InvalidOperationException("Alerts:RetrySeconds must be positive, Alerts:MaxRetrySeconds at least as large, Alerts:GiveUpHours and Alerts:MailParallelism positive.");
    }

    /// <summary>The wait after the given number of failed attempts.</summary>
    public TimeSpan RetryAfter(int failedAttempts)
        => TimeSpan.FromSeconds(Math.Min(MaxRetrySeconds, RetrySeconds * Math.Pow(2, Math.Clamp(failedAttempts - 1, 0, 30))));
}
