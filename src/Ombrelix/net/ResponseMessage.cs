using Map.Ombrelix;

namespace Net;

/// <summary>The web API's reply envelope whose result is a plain value.</summary>
public sealed class ResponseMessage
{
    public int statusCode { get; set; }

    public string message { get; set; } = "";

    /// <summary>The call's result; empty or absent on failure.</summary>
    public string? result { get; set; }

    /// <summary>Reads an envelope; a reply that is not one is logged and yields false.</summary>
    public static bool TryParse(string? text, out ResponseMessage envelope)
    {
        if (JsonHelper.TryFromJson<ResponseMessage>(text, out var parsed) && parsed is not null)
        {
            envelope = parsed;
            return true;
        }
        envelope = new ResponseMessage();
        return false;
    }
}
