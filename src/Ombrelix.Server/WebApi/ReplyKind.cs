using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ombrelix.Server.WebApi;

/// <summary>
/// The shape of an endpoint's reply, which its failure replies keep too: a plain envelope with a text result,
/// an envelope with a structured result (left out on failure), or one whose status code is written as text; a
/// list with a text code (the mail list) keeps an empty list as the result of a failure.
/// </summary>
public enum ReplyKind { Message, Structured, TextCode, TextCodeList }

internal static class Replies
{
    public static JsonHttpResult<ResponseMessage> Message(int statusCode, string message, string result = "")
        => TypedResults.Json(new ResponseMessage(statusCode, message, result));

    public static JsonHttpResult<Envelope<T>> Structured<T>(int statusCode, string message, T? result) where T : class
        => TypedResults.Json(new Envelope<T>(statusCode, message, result));

    public static JsonHttpResult<TextCodeEnvelope<T>> TextCode<T>(int statusCode, string message, T? result) where T : class
        => TypedResults.Json(new TextCodeEnvelope<T>(statusCode.ToString(CultureInfo.InvariantCulture), message, result));

    /// <summary>A failure in a message reply (result "").</summary>
    public static JsonHttpResult<ResponseMessage> Failure(int statusCode, string message) => Message(statusCode, message);

    public static JsonHttpResult<ResponseMessage> Invalid(string message) => Failure(ApiStatus.InvalidParameter, message);

    /// <summary>A 4001 reply in a structured shape, without a result.</summary>
    public static JsonHttpResult<Envelope<T>> InvalidStructured<T>(string message) where T : class
        => Structured<T>(ApiStatus.InvalidParameter, message, null);

    /// <summary>A failure in the shape of a kind of call, for filters that answer before the endpoint runs.</summary>
    public static IResult Failure(ReplyKind kind, int statusCode, string message) => kind switch
    {
        ReplyKind.Structured => Structured<object>(statusCode, message, null),
        ReplyKind.TextCode => TextCode<object>(statusCode, message, null),
        ReplyKind.TextCodeList => TextCode(statusCode, message, Array.Empty<string>()),
        _ => Message(statusCode, message),
    };
}
