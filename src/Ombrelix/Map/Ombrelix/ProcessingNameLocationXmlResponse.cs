using System.Globalization;
using System.Text;
using System.Xml;
using Ombrelix.Engine;

namespace Map.Ombrelix;

/// <summary>
/// Reads a reverse-geocoding reply in the Google Geocoding XML format: its status, and the address components,
/// location and formatted address of the first result that has a formatted address.
/// The reply comes from outside, so it is read in one forward pass with a size and a nesting cap and nothing
/// that recurses per level; whatever cannot be read (not well-formed, too big, too deep, a bad declaration)
/// reads as a failed status with the reason in <see cref="error"/>.
/// </summary>
public sealed class ProcessingNameLocationXmlResponse
{
    /// <summary>Far above any real reply (a few kilobytes); keeps a hostile one from filling memory.</summary>
    public const long MaxCharacters = 1_000_000;

    /// <summary>A real reply nests five levels deep.</summary>
    public const int MaxDepth = 32;

    /// <summary>One address component of the chosen result: its long name and its types.</summary>
    public sealed record AddressComponent(string? LongName, IReadOnlyList<string> Types);

    public bool status = true;
    public List<AddressComponent> addressComponentNodes = new();
    public string? formatedAddress;

    /// <summary>Why the reply could not be read, when it could not.</summary>
    public string? error;

    private string? _lat;
    private string? _lng;

    public ProcessingNameLocationXmlResponse(string? xmlReponse)
    {
        if (string.IsNullOrEmpty(xmlReponse)) return;
        try
        {
            Read(xmlReponse);
        }
        catch (Exception ex) when (ex is XmlException or ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            // ArgumentException: a declaration such as version="1.0x"; the others: whatever else the reader finds wrong.
            Fail();
            error = ex.Message;
            Log.Warning("The geocoding reply cannot be read: " + ex);
        }
    }

    private void Read(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCharacters,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        string? statusText = null;
        var chosen = false;
        while (Next(reader))
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            if (reader.Depth == 0)
            {
                // Only a GeocodeResponse root counts; read the rest for well-formedness and nothing else.
                if (reader.LocalName != "GeocodeResponse" || reader.NamespaceURI.Length > 0) { statusText = null; SkipRest(reader); break; }
                continue;
            }
            if (reader.Depth != 1) continue;
            if (reader.LocalName == "status" && statusText is null) statusText = ElementText(reader);
            else if (reader.LocalName == "result" && !chosen) chosen = ReadResult(reader);
        }
        if (statusText != "OK") Fail();
    }

    private void Fail()
    {
        status = false;
        addressComponentNodes = new();
        formatedAddress = null;
        _lat = _lng = null;
    }

    /// <summary>
    /// One result element, the reader on its start. Its components and location replace those kept so far, as
    /// each result is walked in turn; true when it has a formatted address, which ends the walk.
    /// </summary>
    private bool ReadResult(XmlReader reader)
    {
        var components = new List<AddressComponent>();
        string? address = null, lat = null, lng = null;
        if (!reader.IsEmptyElement)
        {
            var depth = reader.Depth;
            // Names of the open elements below the result, by depth; the depth cap bounds it.
            var names = new string[MaxDepth + 1];
            while (Next(reader) && reader.Depth > depth)
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                var d = reader.Depth - depth;
                names[d] = reader.LocalName;
                if (d == 1 && names[1] == "formatted_address") address ??= ElementText(reader);
                else if (d == 1 && names[1] == "address_component") components.Add(ReadComponent(reader));
                else if (d == 3 && names[1] == "geometry" && names[2] == "location" && names[3] == "lat") lat ??= ElementText(reader);
                else if (d == 3 && names[1] == "geometry" && names[2] == "location" && names[3] == "lng") lng ??= ElementText(reader);
            }
        }
        addressComponentNodes = components;
        _lat = lat;
        _lng = lng;
        if (address is null) return false;
        formatedAddress = address;
        return true;
    }

    private static AddressComponent ReadComponent(XmlReader reader)
    {
        string? longName = null;
        var types = new List<string>();
        if (reader.IsEmptyElement) return new AddressComponent(null, types);
        var depth = reader.Depth;
        while (Next(reader) && reader.Depth > depth)
        {
            if (reader.NodeType != XmlNodeType.Element || reader.Depth != depth + 1) continue;
            if (reader.LocalName == "long_name" && longName is null) longName = ElementText(reader);
            else if (reader.LocalName == "type") types.Add(ElementText(reader));
        }
        return new AddressComponent(longName, types);
    }

    /// <summary>All text inside the element the reader stands on, read forward; the reader ends on its end tag.</summary>
    private static string ElementText(XmlReader reader)
    {
        if (reader.IsEmptyElement) return "";
        var depth = reader.Depth;
        var text = new StringBuilder();
        while (Next(reader) && reader.Depth > depth)
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace) text.Append(reader.Value);
        return text.ToString();
    }

    private static void SkipRest(XmlReader reader)
    {
        while (Next(reader)) { }
    }

    /// <summary>The reader's next node, refusing documents nested deeper than <see cref="MaxDepth"/>.</summary>
    private static bool Next(XmlReader reader)
    {
        if (!reader.Read()) return false;
        if (reader.Depth > MaxDepth) throw new XmlException($"Nested deeper than {MaxDepth} levels.");
        return true;
    }

    public string? GetValueNodeByType(string type)
    {
        foreach (var component in addressComponentNodes)
            if (component.Types.Contains(type)) return component.LongName;
        return null;
    }

    public string? GetRoute() => GetValueNodeByType("route");
    public string? GetPremise() => GetValueNodeByType("premise");
    public string? GetSubLocality() => GetValueNodeByType("sublocality");
    public string? GetLocality() => GetValueNodeByType("locality");
    public string? GetAdministrativeAreaLevel1() => GetValueNodeByType("administrative_area_level_1");
    public string? GetAdministrativeAreaLevel2() => GetValueNodeByType("administrative_area_level_2");

    public double GetLatitude() => ReadNumber(_lat);
    public double GetLongitude() => ReadNumber(_lng);

    public string? GetFormattedAddress() => formatedAddress;

    private static double ReadNumber(string? text)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
