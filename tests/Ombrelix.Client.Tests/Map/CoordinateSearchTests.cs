/*
 * Checks how latitude and longitude typed into the map's search become a position. The first tests
 * call the static readers of MapController directly: the three pattern checks, then
 * ProcessingInput, which returns decimal degrees as text or null, then TryReadSearch, which also
 * applies the bounds. The later tests drive a whole screen from MapScreenFixture, where text goes
 * into the fields, frames are ticked so the controller can react, and the button is clicked. The
 * last one follows text from an input method into a field.
 */
using System.Globalization;
using Map.Ombrelix;
using Ombrelix.Client.Tests.Map.Support;

namespace Ombrelix.Client.Tests.Map;

public sealed class CoordinateSearchTests
{
    /// <summary>
    /// The near misses mark the edges of the patterns. Plain degrees allow surrounding spaces and a
    /// sign, but need digits on both sides of a point and fewer than four before it. Minutes after
    /// a degree sign need two digits, so "35°05" passes and "35°5" does not. Seconds end in two
    /// single primes or one ASCII quote, and that form takes a hemisphere letter but no minus sign.
    /// </summary>
    [Theory]
    [InlineData("35.6895", true, false, false)]
    [InlineData(" 139 ", true, false, false)]
    [InlineData("-35.5", true, false, false)]
    [InlineData("35.", false, false, false)]
    [InlineData(".5", false, false, false)]
    [InlineData("1234", false, false, false)]
    [InlineData("35 39.5149", false, true, false)]
    [InlineData("35°05", false, true, false)]
    [InlineData("35°5", false, false, false)]
    [InlineData("-0 30", false, true, false)]
    [InlineData("35°40′30.5′′N", false, false, true)]
    [InlineData("35°40'30.5\"n", false, false, true)]
    [InlineData("35°40′30.5″N", false, false, false)]
    [InlineData("-35°40′30.5′′N", false, false, false)]
    [InlineData("35°40′30.5′′X", false, false, false)]
    [InlineData("", false, false, false)]
    public void Each_notation_has_its_own_pattern(string text, bool degree, bool dmm, bool dms)
    {
        Assert.Equal(degree, MapController.IsValidDegree(text));
        Assert.Equal(dmm, MapController.IsValidDMM(text));
        Assert.Equal(dms, MapController.IsValidDMS(text));
    }

    /// <summary>
    /// Minutes count as 1/60 and seconds as 1/3600, so 35°40′30.5′′ is 35 + 0.666667 + 0.008472 =
    /// 35.675139. Minutes of 60 or more carry over: "35 75" is 35 + 1.25. The sign has to come from
    /// the text, because the number -0 would lose it and "-0 30" would read as +0.5. S and W negate
    /// the result in either letter case.
    /// </summary>
    [Theory]
    [InlineData("35.6895", 35.6895)]
    [InlineData("35 39.5149", 35.658581666)]
    [InlineData("-35 30", -35.5)]
    [InlineData("-0 30", -0.5)]
    [InlineData("35 75", 36.25)]
    [InlineData("35°40′30.5′′N", 35.675138888)]
    [InlineData("35°40′30.5\"N", 35.675138888)]
    [InlineData("35°40′30.5′′s", -35.675138888)]
    [InlineData("135°30'00.0''W", -135.5)]
    [InlineData("35°40′30.5′′E", 35.675138888)]
    public void Every_notation_becomes_decimal_degrees(string text, double expected)
    {
        var value = double.Parse(MapController.ProcessingInput(text)!, CultureInfo.InvariantCulture);
        Assert.Equal(expected, value, 1e-6);
    }

    [Theory]
    [InlineData("３５．６８９５", 35.6895)]
    [InlineData("　１３９　", 139.0)]
    [InlineData("－３５．５", -35.5)]
    [InlineData("３５ ３９.５", 35.658333333)]
    [InlineData("３５　３９．５１４９", 35.658581666)]
    [InlineData("３５°４０′３０．５″N", null)] // the double prime stays no seconds mark
    [InlineData("３５°４０＇３０．５＂Ｎ", 35.675138888)]
    [InlineData("３５°４０′３０．５′′ｓ", -35.675138888)]
    [InlineData("٣٥.٥", null)] // digits of other scripts are no digits here
    [InlineData("३५ ३९.५", null)]
    [InlineData("②", null)]
    [InlineData("3５", 35.0)]
    public void Full_width_text_reads_like_its_ASCII_form_and_other_digits_give_no_value(string text, double? expected)
    {
        // The text goes in as the longitude beside a good latitude. The expected values all lie
        // within 180 degrees, so acceptance here depends on whether the text can be read, not on
        // the bounds.
        var value = MapController.ProcessingInput(text);
        if (expected is null) Assert.Null(value);
        else Assert.Equal(expected.Value, double.Parse(value!, CultureInfo.InvariantCulture), 1e-6);
        Assert.Equal(expected is not null, MapController.TryReadSearch("35", text, out _, out _));
    }

    /// <summary>
    /// A hemisphere letter belongs to the degrees, minutes and seconds form, so plain degrees
    /// followed by N are refused.
    /// </summary>
    [Fact]
    public void Text_in_no_notation_gives_no_value()
    {
        Assert.Null(MapController.ProcessingInput("35.6895N"));
        Assert.Null(MapController.ProcessingInput("north"));
    }

    /// <summary>
    /// The limits themselves are accepted, and 90.0001 is already outside. Bounds apply to the
    /// converted value: "34 69" is 34 + 69/60 = 35.15 and passes.
    /// </summary>
    [Theory]
    [InlineData("90", "-180", true)]
    [InlineData("-90", "180", true)]
    [InlineData("90.0001", "135", false)]
    [InlineData("34.69", "180.5", false)]
    [InlineData("34 69", "135", true)]
    [InlineData("abc", "135", false)]
    public void Search_accepts_latitudes_and_longitudes_within_their_bounds(string lat, string lon, bool accepted)
        => Assert.Equal(accepted, MapController.TryReadSearch(lat, lon, out _, out _));

    [Fact]
    public void The_search_button_follows_both_fields_and_an_out_of_range_value_shows_the_error_panel()
    {
        using var screen = new MapScreenFixture();
        var v = screen.View;
        screen.Click(v.Buttons.Search);
        Assert.True(v.Search.gameObject.activeSelf);
        Assert.Equal("Ex.) 35 39.5149", ((global::Ombrelix.Engine.UI.Text)v.Search.Latitude.placeholder!).text);

        v.Search.Latitude.text = "90.0001";
        screen.Tick(2);
        Assert.False(v.Search.SearchButton.interactable); // the longitude is still empty
        v.Search.Longitude.text = "135 30";
        screen.Tick(2);
        // The button goes by whether both fields can be read, not by their range: 90.0001 enables
        // it, and the bounds are applied on the click.
        Assert.True(v.Search.SearchButton.interactable);

        var centreBefore = (screen.Map.longitude, screen.Map.latitude);
        screen.Click(v.Search.SearchButton);
        Assert.True(v.Search.ErrorPanel.activeSelf);
        // The answer hangs below the panel it belongs to, aligned with it.
        var panel = ((global::Ombrelix.Engine.RectTransform)v.Search.gameObject.transform).GetScreenRect();
        var error = ((global::Ombrelix.Engine.RectTransform)v.Search.ErrorPanel.transform).GetScreenRect();
        Assert.Equal(panel.xMin, error.xMin, 0.5);
        Assert.Equal(panel.width, error.width, 0.5);
        // Either vertical order passes, as long as the two rectangles do not overlap.
        Assert.True(error.yMax <= panel.yMin || error.yMin >= panel.yMax, "the error card does not cover the panel");
        Assert.Equal(centreBefore, (screen.Map.longitude, screen.Map.latitude));
    }

    [Fact]
    public void A_valid_search_moves_the_map_there_and_selects_the_nearest_radar()
    {
        using var screen = new MapScreenFixture();
        // The radars must exist before the search, which picks the one nearest to the new centre.
        MapScreenFixture.AddRadars();
        var v = screen.View;
        screen.Click(v.Buttons.Search);
        v.Search.Latitude.text = "34°39′21.6′′N";
        v.Search.Longitude.text = "135 13.32";
        screen.Tick(2);
        screen.Click(v.Search.SearchButton);

        Assert.False(v.Search.ErrorPanel.activeSelf);
        // 39/60 + 21.6/3600 = 0.656 for the latitude, and 13.32/60 = 0.222 for the longitude, so
        // the two fields may use different notations.
        Assert.Equal(34.656, screen.Map.latitude, 1e-4);
        Assert.Equal(135.222, screen.Map.longitude, 1e-4);
        Assert.Equal(10, screen.Map.zoom);
        Assert.Equal("kobe", global::Display.PAWRMapInfo.CurrentRadarID);
        Assert.True(screen.Controller.isSearch);
        Assert.False(v.Search.gameObject.activeSelf);
    }

    [Fact]
    public void Text_composed_with_an_input_method_is_committed_into_the_field()
    {
        using var screen = new MapScreenFixture();
        var v = screen.View;
        screen.FocusSearchField(v.Search.Latitude);

        screen.Input.SetComposition("３５");
        screen.Tick();
        Assert.Equal("３５", screen.Controller.imeLat);
        // While composing, the text is held in the controller's imeLat and the field stays empty.
        Assert.Equal("", v.Search.Latitude.text);

        // The composition ends without its text reaching the field.
        screen.Input.SetComposition("");
        screen.Tick();
        // The controller itself has to put the held text into the field, still in full width, with
        // the caret behind its two characters, and then clear its copy so that it is not entered
        // twice.
        Assert.Equal("３５", v.Search.Latitude.text);
        Assert.Equal("", screen.Controller.imeLat);
        Assert.Equal(2, v.Search.Latitude.caretPosition);
    }
}
