using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Microsoft.Net.Http.Headers;

namespace Ombrelix.Server.WebApi;

/// <summary>Reading and checking request bodies: bad input becomes a 4001 reply, never an exception.</summary>
internal static partial class ApiInput
{
    public const int MaxBodyBytes = 64 * 1024;
    public const int MaxNameLength = 50;
    public const int MaxNameBytes = 200;
    public const int MaxAddressLength = 200;
    public const int MaxMailLength = 254;

    public static readonly IReadOnlySet<int> RainCloudSettings = new HashSet<int> { 100, 90, 80, 70, 60, 50, 40, 30, 20, 10, 5, 1, -99 };
    public static readonly IReadOnlySet<int> RainfallAmountSettings = new HashSet<int> { 200, 150, 100, 50, -99 };
    public static readonly IReadOnlySet<int> AlertIntervals = new HashSet<int> { 720, 180, 60, 30, 15, 1440, -99 };

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The body as <typeparamref name="T"/>, or null when it is missing, too large or not such JSON.</summary>
    public static async Task<T?> ReadAsync<T>(HttpRequest request) where T : class
    {
        if (request.ContentLength > MaxBodyBytes)
            return null;
        try
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
            {
                if (buffer.Length + read > MaxBodyBytes)
                    return null;
                buffer.Write(chunk, 0, read);
            }
            return buffer.Length == 0 ? null : JsonSerializer.Deserialize<T>(buffer.ToArray(), s_options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Checks a point's or radar's name: trimmed, 1 to <see cref="MaxNameLength"/> text elements (what a reader
    /// counts as characters), at most <see cref="MaxNameBytes"/> bytes in UTF-8 (combining marks add bytes but no
    /// elements), and no control characters. <paramref name="problem"/> says which rule failed.
    /// </summary>
    public static bool TryName(string? name, string what, out string trimmed, out string problem)
    {
        trimmed = name?.Trim() ?? "";
        problem = "";
        if (trimmed.Length == 0)
            problem = $"{what} needs 1 to {MaxNameLength} characters; it is empty.";
        else if (Encoding.UTF8.GetByteCount(trimmed) is var bytes and > MaxNameBytes)
            problem = $"{what} may take at most {MaxNameBytes} bytes in UTF-8; it takes {bytes}.";
        else if (new StringInfo(trimmed).LengthInTextElements is var elements and > MaxNameLength)
            problem = $"{what} needs 1 to {MaxNameLength} characters; it has {elements}.";
        else if (HasControl(trimmed))
            problem = $"{what} must not contain control characters.";
        return problem.Length == 0;
    }

    /// <summary>
    /// Whether a request declares its body as JSON ("application/json", in UTF-8 when a charset is given). Other
    /// types, such as the text, form and multipart bodies a page on another site can send, are refused with 415.
    /// </summary>
    public static bool DeclaresJson(HttpRequest request)
        => MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
           && string.Equals(type.MediaType.Value, "application/json", StringComparison.OrdinalIgnoreCase)
           && (type.Charset.Length == 0 || string.Equals(type.Charset.Value, "utf-8", StringComparison.OrdinalIgnoreCase));

    public static bool IsCoordinate(float lat, float lon)
        => float.IsFinite(lat) && float.IsFinite(lon) && lat is >= -90 and <= 90 && lon is >= -180 and <= 180;

    public static bool IsMailAddress(string? address)
        => address is not null && address.Length <= MaxMailLength && MailPattern().IsMatch(address);

    public static bool IsLanguage(string? language) => language is "en" or "jp";

    public static bool IsTimeZone(string? zone) => zone is not null && zone.Length <= 64 && TimeZonePattern().IsMatch(zone);

    /// <summary>A time of day in the form "HHmm".</summary>
    public static bool IsTimeOfDay(string? time)
        => time is { Length: 4 } && int.TryParse(time.AsSpan(0, 2), NumberStyles.None, null, out var hours)
           && int.TryParse(time.AsSpan(2, 2), NumberStyles.None, null, out var minutes)
           && hours < 24 && minutes < 60;

    /// <summary>Splits a ","-joined list; null when it is empty or holds an empty item.</summary>
    public static IReadOnlyList<string>? List(string? joined, int maxItems)
    {
        if (string.IsNullOrWhiteSpace(joined))
            return null;
        var items = joined.Split(',', StringSplitOptions.TrimEntries);
        return items.Length > maxItems || items.Any(string.IsNullOrEmpty) ? null : items;
    }

    public static bool HasControl(string text) => text.Any(char.IsControl);

    // The address check of the client's recipient form; the server accepts no address the client would refuse.
    [GeneratedRegex(@"^[_A-Za-z0-9-\+]+(\.[_A-Za-z0-9-]+)*@[A-Za-z0-9-]+(\.[A-Za-z0-9]+)*(\.[A-Za-z]{2,})\z")]
    private static partial Regex MailPattern();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_+\-]*(/[A-Za-z0-9_+\-]+){0,2}\z")]
    private static partial Regex TimeZonePattern();
}
