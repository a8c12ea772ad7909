/*
 * Checks how an XML geocoding reply is turned into a status, an address, its components and a
 * position. Parsing happens in the constructor, so each test builds the response object from a
 * text and then only reads from it. Two tests cover replies that can be read, and a theory feeds
 * in broken or oversized ones, which must end in a false status and not in an exception.
 */
using Map.Ombrelix;

namespace Ombrelix.Client.Tests.Map;

public sealed class GeocodingReplyTests
{
    /// <summary>
    /// The first result has a locality but no formatted address, so a reader that simply took the
    /// first result would answer "first". "political" stands beside two other types, so a component
    /// has to be found by any of its types. The closing quotes set the indentation that is
    /// stripped, which leaves the XML declaration at the very start, where XML requires it.
    /// </summary>
    private const string Reply = """
        <?xml version="1.0" encoding="UTF-8"?>
        <GeocodeResponse>
          <status>OK</status>
          <result>
            <address_component><long_name>first</long_name><type>locality</type></address_component>
          </result>
          <result>
            <formatted_address>1-1 Umeda, Kita Ward, Osaka, Japan</formatted_address>
            <address_component><long_name>1</long_name><type>premise</type></address_component>
            <address_component><long_name>Kita Ward</long_name><type>locality</type><type>political</type></address_component>
            <address_component><long_name>Osaka</long_name><type>administrative_area_level_1</type></address_component>
            <address_component><long_name>Umeda</long_name><type>sublocality</type><type>political</type></address_component>
            <geometry><location><lat>34.7025</lat><lng>135.4959</lng></location></geometry>
          </result>
        </GeocodeResponse>
        """;

    [Fact]
    public void A_reply_is_read_from_its_first_result_with_an_address()
    {
        var reply = new ProcessingNameLocationXmlResponse(Reply);
        Assert.True(reply.status);
        Assert.Equal("1-1 Umeda, Kita Ward, Osaka, Japan", reply.GetFormattedAddress());
        Assert.Equal("Umeda", reply.GetSubLocality());
        Assert.Equal("Kita Ward", reply.GetLocality());
        // No component of the chosen result has the type route, and a missing component reads as
        // null.
        Assert.Null(reply.GetRoute());
        Assert.Equal(34.7025, reply.GetLatitude());
        Assert.Equal(135.4959, reply.GetLongitude());
    }

    /// <summary>
    /// The status is split into "O" in a CDATA section and "K" inside an element, which must join
    /// to "OK". The route "first" belongs to the skipped result, so it must not show up, and the
    /// result after Sakai must not replace it.
    /// </summary>
    [Fact]
    public void Status_text_is_read_through_markup_and_a_result_without_address_is_passed_over()
    {
        var reply = new ProcessingNameLocationXmlResponse("""
            <GeocodeResponse><status><![CDATA[O]]><b>K</b></status>
              <result><address_component><long_name>first</long_name><type>route</type></address_component></result>
              <result><formatted_address>Sakai</formatted_address><geometry><location><lat>34.57</lat><lng>135.48</lng></location></geometry></result>
              <result><formatted_address>later</formatted_address></result>
            </GeocodeResponse>
            """);
        Assert.True(reply.status, reply.error);
        Assert.Equal(("Sakai", 34.57, 135.48, null), (reply.GetFormattedAddress(), reply.GetLatitude(), reply.GetLongitude(), reply.GetRoute()));
    }

    /// <summary>
    /// Each row is a label, shown when the assertion fails, and a reply. The wrong root and the
    /// oversized reply both carry an OK status and an address, so only the root name or the size
    /// can rule them out.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "status not OK", "<GeocodeResponse><status>ZERO_RESULTS</status></GeocodeResponse>" },
        { "cut off", "<GeocodeResponse><status>OK</status><result>" },
        { "not XML", "not xml at all" },
        { "external entity", "<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><GeocodeResponse><status>&e;</status></GeocodeResponse>" },
        { "bad declaration", "<?xml version=\"1.0x\"?><a/>" },
        { "other root", "<Other><status>OK</status><result><formatted_address>x</formatted_address></result></Other>" },
        // Read recursively, this nesting overflows the stack and ends the process.
        { "300,000 levels inside the status", "<GeocodeResponse><status>" + string.Concat(Enumerable.Repeat("<a>", 300_000)) + "OK" + string.Concat(Enumerable.Repeat("</a>", 300_000)) + "</status></GeocodeResponse>" },
        { "larger than any reply", "<GeocodeResponse><status>OK</status><result><formatted_address>" + new string('x', 2_000_000) + "</formatted_address></result></GeocodeResponse>" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_failed_or_malformed_reply_is_not_read(string what, string text)
        => Assert.False(new ProcessingNameLocationXmlResponse(text).status, what);
}
