using MailKit.Net.Smtp;
using MimeKit;

namespace Ombrelix.Server.Alerts;

/// <summary>Hands a finished mail on; throws when it was not accepted.</summary>
public interface IMailTransport
{
    Task SendAsync(MimeMessage message, CancellationToken cancellationToken);

    /// <summary>Where mail goes, for the log: never a password.</summary>
    string Description { get; }
}

/// <summary>Sends through an SMTP relay with MailKit, one connection per mail.</summary>
public sealed class SmtpRelayTransport(SmtpSettings settings) : IMailTransport
{
    public string Description => $"SMTP relay {settings.Host}:{settings.Port}" + (settings.User.Length > 0 ? $" as {settings.User}" : "");

    public async Task SendAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        using var client = new SmtpClient();
        client.Timeout = settings.TimeoutSeconds * 1000;
        var options = settings.SocketOptions;
        if (options == MailKit.Security.SecureSocketOptions.Auto && settings.Port != 465)
            options = MailKit.Security.SecureSocketOptions.StartTlsWhenAvailable;
        await client.ConnectAsync(settings.Host, settings.Port, options, cancellationToken);
        if (settings.User.Length > 0)
            await client.AuthenticateAsync(settings.User, settings.Password, cancellationToken);
        await client.SendAsync(message, cancellationToken);
        await client.DisconnectAsync(quit: true, cancellationToken);
    }
}

/// <summary>
/// Writes each mail as an .eml file into a folder, for a local mail system to pick up or a person to read. The file
/// is named by the message id and written whole or not at all, so a repeated attempt replaces it instead of adding one.
/// </summary>
public sealed class PickupFolderTransport(string folder) : IMailTransport
{
    public string Folder { get; } = folder;

    public string Description => $"pickup folder {Folder}";

    public async Task SendAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        Directory.CreateDirectory(Folder);
        var name = string.Concat((message.MessageId ?? Guid.NewGuid().ToString("N")).Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' ? c : '_')) + ".eml";
        var path = Path.Combine(Folder, name);
        var temporary = path + ".tmp";
        await using (var file = File.Create(temporary))
            await message.WriteToAsync(file, cancellationToken);
        File.Move(temporary, path, overwrite: true);
    }
}
