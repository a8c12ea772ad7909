/*
 * Takes a geocoding reply apart as the tests need it, so that they check what a client would find
 * rather than the bare XML. Of picks the result, and Component then looks up its parts by type.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Ombrelix.Server.Tests.Geocoding;

/// <summary>Reads a geocoding reply the way the client does: the first result with a formatted address, components by type.</summary>
internal sealed record ClientReading(bool Status, string? FormattedAddress, IReadOnlyList<XElement> Components, double Latitude, double Longitude)
{
    /// <summary>
    /// Any status but OK, or none, gives an empty reading without touching the results. An OK reply
    /// without a formatted address throws and fails the test.
    /// </summary>
    public static ClientReading Of(XDocument reply)
    {
        var root = reply.Root!;
        if (root.Element("status")?.Value != "OK")
            return new ClientReading(false, null, [], 0, 0);
        var chosen = root.Elements("result").First(r => r.Element("formatted_address") is not null);
        var location = chosen.Element("geometry")!.Element("location")!;
        return new ClientReading(true, chosen.Element("formatted_address")!.Value, chosen.Elements("address_component").ToList(),
            double.Parse(location.Element("lat")!.Value, CultureInfo.InvariantCulture),
            double.Parse(location.Element("lng")!.Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A component may carry several types and one match is enough; null means that no component
    /// has this type.
    /// </summary>
    public string? Component(string type) =>
        Components.FirstOrDefault(c => c.Elements("type").Any(t => t.Value == type))?.Element("long_name")?.Value;
}
