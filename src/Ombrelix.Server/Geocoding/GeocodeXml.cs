/*
 * Builds the geocoder's XML replies as strings. Found, ZeroResults and InvalidRequest each pass a
 * status and a callback to Write, which produces the envelope and runs the callback where the
 * results belong. Found uses WriteResult twice, for the municipality and then for its prefecture,
 * with names chosen by language. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Xml;

namespace Ombrelix.Server.Geocoding;

/// <summary>Replies in the XML form of the Google Geocoding API: results from the municipality up to the country.</summary>
public static class GeocodeXml
{
    public const string ContentType = "application/xml; charset=UTF-8";

    public static string Found(Municipality place, GeocodeLanguage language)
    {
        bool ja = language == GeocodeLanguage.Japanese;
        var country = ja ? "日本" : "Japan";
        // English names lose their suffix and macrons here, so "Suita-shi" is written as "Suita";
        // Japanese names are used as stored.
        var prefecture = ja ? place.PrefectureJa : PlaceNames.PlainEnglish(place.PrefectureEn);
        var locality = ja ? place.NameJa : PlaceNames.PlainEnglish(place.NameEn);

        return Write("OK", null, xml =>
        {
            WriteResult(xml, ["locality", "political"],
                PlaceNames.Address(place, language),
                [(locality, locality, "locality"), (prefecture, prefecture, "administrative_area_level_1"), (country, "JP", "country")],
                place.Latitude, place.Longitude);
            // The gazetteer holds no point for a prefecture, so this wider result repeats the
            // municipality's coordinates.
            WriteResult(xml, ["administrative_area_level_1", "political"],
                ja ? $"日本、{prefecture}" : $"{prefecture}, Japan",
                [(prefecture, prefecture, "administrative_area_level_1"), (country, "JP", "country")],
                place.Latitude, place.Longitude);
        });
    }

    public static string ZeroResults() => Write("ZERO_RESULTS", null, _ => { });

    public static string InvalidRequest(string message) => Write("INVALID_REQUEST", message, _ => { });

    private static string Write(string status, string? errorMessage, Action<XmlWriter> results)
    {
        var text = new Utf8StringWriter();
        // The writer buffers its output, so it must be disposed before the text is read below;
        // otherwise the end of the document could be missing.
        using (var xml = XmlWriter.Create(text, new XmlWriterSettings { Indent = true, Encoding = Encoding.UTF8 }))
        {
            xml.WriteStartElement("GeocodeResponse");
            xml.WriteElementString("status", status);
            if (errorMessage is not null)
                xml.WriteElementString("error_message", errorMessage);
            results(xml);
            xml.WriteEndElement();
        }
        return text.ToString();
    }

    private static void WriteResult(XmlWriter xml, string[] types, string formattedAddress,
        (string Long, string Short, string Type)[] components, double latitude, double longitude)
    {
        xml.WriteStartElement("result");
        foreach (var type in types)
            xml.WriteElementString("type", type);
        xml.WriteElementString("formatted_address", formattedAddress);
        foreach (var (longName, shortName, type) in components)
        {
            xml.WriteStartElement("address_component");
            xml.WriteElementString("long_name", longName);
            xml.WriteElementString("short_name", shortName);
            xml.WriteElementString("type", type);
            // Each component carries two type elements, its own and "political", so callers pass
            // only the specific one.
            xml.WriteElementString("type", "political");
            xml.WriteEndElement();
        }
        xml.WriteStartElement("geometry");
        xml.WriteStartElement("location");
        // Seven decimals are always written, with "." as the separator: 34.76 becomes
        // "34.7600000".
        xml.WriteElementString("lat", latitude.ToString("0.0000000", CultureInfo.InvariantCulture));
        xml.WriteElementString("lng", longitude.ToString("0.0000000", CultureInfo.InvariantCulture));
        xml.WriteEndElement();
        xml.WriteElementString("location_type", "APPROXIMATE");
        xml.WriteEndElement();
        xml.WriteEndElement();
    }

    /// <summary>
    /// XmlWriter takes the encoding named in the XML declaration from the TextWriter, and a plain
    /// StringWriter reports UTF-16. The override makes the declaration say utf-8, in agreement with
    /// ContentType.
    /// </summary>
    private sealed class Utf8StringWriter : StringWriter
    {
        public Utf8StringWriter() : base(CultureInfo.InvariantCulture) { }
        public override Encoding Encoding => Encoding.UTF8;
    }
}
