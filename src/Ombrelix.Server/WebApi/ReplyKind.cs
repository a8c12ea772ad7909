using System.Globalization;

namespace Ombrelix.Server.WebApi;

/// <summary>
/// The shape of an endpoint's reply, which its failure replies keep too: a plain envelope with a text result,
/// an envelope with a structured result (left out on failure), or one whose status code is written as text; a
/// list with a text code (the mail list) keeps an empty list as the result of a failure.
/// </summary>
public enum ReplyKind { Message, Structured, TextCode, TextCodeList }

internal static class Replies
{
    public static IResult Message(int statusCode, string message, string result = "")
        => Results.Json(new ResponseMessage(statusCode, message, result));

    public static IResult Structured<T>(int statusCode, string message, T result) where T : class
        => Results.Json(new Envelope<T>(statusCode, message, result));

    public static IResult TextCode<T>(int statusCode, string message, T result) where T : class
        => Results.Json(new TextCodeEnvelope<T>(statusCode.ToString(CultureInfo.InvariantCulture), message, result));

    public static IResult Failure(ReplyKind kind, int statusCode, string message) => kind switch
    {
        ReplyKind.Structured => Results.Json(new Envelope<object>(statusCode, message, null)),
        ReplyKind.TextCode => Results.Json(new TextCodeEnvelope<object>(statusCode.ToString(CultureInfo.InvariantCulture), message, null)),
        ReplyKind.TextCodeList => TextCode(statusCode, message, Array.Empty<string>()),
        _ => Message(statusCode, message),
    };

    public static IResult Invalid(ReplyKind kind, string message) => Failure(kind, ApiStatus.InvalidParameter, message);
}
