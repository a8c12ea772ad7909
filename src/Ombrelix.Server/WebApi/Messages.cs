/*
 * Defines the JSON shapes that the web API's handlers read and write. Replies travel in one of
 * three envelopes, which differ in whether the status code is a number or text and whether the
 * result is plain or structured. In request records the text members are nullable, because a key
 * absent from the body arrives as null and the handlers must check it; absent numbers arrive as 0.
 * The "property:" target puts each key on the generated property, where System.Text.Json looks for
 * it, so renaming a C# member leaves the JSON unchanged, while editing a key string changes it.
 */
using System.Text.Json.Serialization;

namespace Ombrelix.Server.WebApi;

// The web API's messages. Keys are fixed by the client; every member names its key explicitly.

/// <summary>The reply envelope whose result is a plain value.</summary>
public sealed record ResponseMessage(
    [property: JsonPropertyName("statusCode")] int StatusCode,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("result")] string Result);

/// <summary>An envelope with a structured result; the result is left out of failure replies.</summary>
public sealed record Envelope<T>(
    [property: JsonPropertyName("statusCode")] int StatusCode,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("result"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] T? Result);

/// <summary>The same with the status code written as text (point list and mail list replies).</summary>
public sealed record TextCodeEnvelope<T>(
    [property: JsonPropertyName("statusCode")] string StatusCode,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("result"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] T? Result);

/// <summary>
/// The keys differ in casing from the camelCase used elsewhere, and "IOS" differs from its member
/// Ios, so a naming policy could not stand in for the explicit names.
/// </summary>
public sealed record OsVersions(
    [property: JsonPropertyName("Windows")] AllowedVersion Windows,
    [property: JsonPropertyName("Mac")] AllowedVersion Mac,
    [property: JsonPropertyName("Linux")] AllowedVersion Linux,
    [property: JsonPropertyName("Android")] AllowedVersion Android,
    [property: JsonPropertyName("IOS")] AllowedVersion Ios);

/// <summary>
/// The spelling "AllowLastestVersion" is part of the JSON key; correcting it would change what is
/// sent.
/// </summary>
public sealed record AllowedVersion(
    [property: JsonPropertyName("AllowLastestVersion")] float AllowLastestVersion,
    [property: JsonPropertyName("Language")] IReadOnlyList<UpdateLanguage> Language);

public sealed record UpdateLanguage(
    [property: JsonPropertyName("Lang")] string Lang,
    [property: JsonPropertyName("UpdateUrl")] string UpdateUrl,
    [property: JsonPropertyName("Text")] string Text);

/// <summary>
/// Latitude and longitude are floats here, as in RegisteredPoint, while radius, altitude, mesh size
/// and interval are whole numbers.
/// </summary>
public sealed record RadarItem(
    [property: JsonPropertyName("radarId")] string RadarId,
    [property: JsonPropertyName("clusterId")] string ClusterId,
    [property: JsonPropertyName("radarName")] string RadarName,
    [property: JsonPropertyName("address")] string Address,
    [property: JsonPropertyName("lat")] float Lat,
    [property: JsonPropertyName("lon")] float Lon,
    [property: JsonPropertyName("radius")] int Radius,
    [property: JsonPropertyName("alt")] int Alt,
    [property: JsonPropertyName("meshSize")] int MeshSize,
    [property: JsonPropertyName("observationInterval")] int ObservationInterval);

/// <summary>
/// Both members may be null when their keys are absent, so they need checking before use.
/// </summary>
public sealed record RequestMyRadarName(
    [property: JsonPropertyName("radarId")] string? RadarId,
    [property: JsonPropertyName("radarName")] string? RadarName);

/// <summary>
/// Serves both directions. PointEndpoints.SaveAsync reads it, and there an empty pointCode means a
/// new point; with a code only the name and address are used. In the point list it is filled from
/// the store, with isDelete set to false.
/// </summary>
public sealed record RegisteredPoint(
    [property: JsonPropertyName("clusterId")] string? ClusterId,
    [property: JsonPropertyName("lat")] float Lat,
    [property: JsonPropertyName("lon")] float Lon,
    [property: JsonPropertyName("address")] string? Address,
    [property: JsonPropertyName("pointName")] string? PointName,
    [property: JsonPropertyName("pointCode")] string? PointCode,
    [property: JsonPropertyName("isDelete")] bool IsDelete);

/// <summary>
/// Wraps the list in an object, so the reply's result is {"pointList": [...]} and not a bare array.
/// </summary>
public sealed record RegisteredPointList(
    [property: JsonPropertyName("pointList")] IReadOnlyList<RegisteredPoint> PointList);

/// <summary>
/// Result of the rainfall request for one point: two separate series of the same item type.
/// </summary>
public sealed record RainFallList(
    [property: JsonPropertyName("rainfall10min")] IReadOnlyList<RainFallDetail> Rainfall10Min,
    [property: JsonPropertyName("rainfall1hour")] IReadOnlyList<RainFallDetail> Rainfall1Hour);

public sealed record RainFallDetail(
    [property: JsonPropertyName("observationTime")] string ObservationTime,
    [property: JsonPropertyName("rainfall")] string Rainfall,
    [property: JsonPropertyName("rainfallAmount")] float RainfallAmount);

/// <summary>
/// Carries no alert settings: MailEndpoints.AddAsync fills those in from its defaults. The key is
/// "timezone" here but "timeZone" in MailConfigEdit; ApiInput reads keys without regard to case, so
/// either casing is accepted.
/// </summary>
public sealed record RegisterMail(
    [property: JsonPropertyName("pointCode")] string? PointCode,
    [property: JsonPropertyName("mailAddress")] string? MailAddress,
    [property: JsonPropertyName("language")] string? Language,
    [property: JsonPropertyName("timezone")] string? Timezone);

/// <summary>
/// When deleting, mailAddress may be a ","-joined list, which MailEndpoints.DeleteAsync splits.
/// </summary>
public sealed record RequestMail(
    [property: JsonPropertyName("pointCode")] string? PointCode,
    [property: JsonPropertyName("mailAddress")] string? MailAddress);

/// <summary>
/// Same keys as RequestMail, but mailAddress is looked up whole, as a single address.
/// </summary>
public sealed record ParameterMailConfigGet(
    [property: JsonPropertyName("pointCode")] string? PointCode,
    [property: JsonPropertyName("mailAddress")] string? MailAddress);

/// <summary>
/// Built by position in MailEndpoints.ConfigAsync. Three strings are followed by three ints, so
/// reordering members without changing that call would still compile and swap values in the reply.
/// </summary>
public sealed record MailConfigDetail(
    [property: JsonPropertyName("timezone")] string Timezone,
    [property: JsonPropertyName("sendStartTime")] string SendStartTime,
    [property: JsonPropertyName("sendEndTime")] string SendEndTime,
    [property: JsonPropertyName("rainCloudAlertSetting")] int RainCloudAlertSetting,
    [property: JsonPropertyName("rainfallAmountAlertSetting")] int RainfallAmountAlertSetting,
    [property: JsonPropertyName("alertInterval")] int AlertInterval);

/// <summary>
/// Replaces the settings as a whole: MailEndpoints.EditAsync requires a valid value for each
/// setting, so a client must send the unchanged ones too.
/// </summary>
public sealed record MailConfigEdit(
    [property: JsonPropertyName("pointCode")] string? PointCode,
    [property: JsonPropertyName("mailAddress")] string? MailAddress,
    [property: JsonPropertyName("timeZone")] string? TimeZone,
    [property: JsonPropertyName("language")] string? Language,
    [property: JsonPropertyName("sendStartTime")] string? SendStartTime,
    [property: JsonPropertyName("sendEndTime")] string? SendEndTime,
    [property: JsonPropertyName("rainCloudAlertSetting")] int RainCloudAlertSetting,
    [property: JsonPropertyName("rainfallAmountAlertSetting")] int RainfallAmountAlertSetting,
    [property: JsonPropertyName("alertInterval")] int AlertInterval);
