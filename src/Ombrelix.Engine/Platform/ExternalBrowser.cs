using System.Diagnostics;

namespace Ombrelix.Engine;

/// <summary>Opens web and mail links with the system's default handler.</summary>
public static class ExternalBrowser
{
    /// <summary>True for absolute http, https and mailto addresses; nothing else is handed to the system.</summary>
    public static bool TryParseAllowed(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        var allowed = parsed.Scheme switch
        {
            "http" or "https" => !string.IsNullOrEmpty(parsed.Host),
            "mailto" => true,
            _ => false,
        };
        if (allowed) uri = parsed;
        return allowed;
    }

    /// <summary>Starts the system's handler for the link; false when it could not be started.</summary>
    public static bool Open(Uri uri)
    {
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                start.FileName = uri.AbsoluteUri;
                start.UseShellExecute = true;
            }
            else
            {
                start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
                start.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
