/*
 * Checks how EndpointOverrides turns command-line options and environment variables into service
 * addresses and a tiles credit. Both sources are passed in as arguments, an array and a lookup
 * function, so no test touches the real environment. Options take precedence over variables, blank
 * variables count as unset, and unusable addresses raise an ArgumentException that names where
 * they came from.
 */
using Core.Config;

namespace Ombrelix.Client.Tests.Config;

public class EndpointOverridesTests
{
    /// <summary>
    /// Splits on spaces, so it suits addresses but not values containing a space. For a name that
    /// is not listed, FirstOrDefault yields a default tuple whose Value is null, which reads as an
    /// unset variable.
    /// </summary>
    private static EndpointOverrides Parse(string args, params (string Name, string Value)[] env)
        => EndpointOverrides.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries),
            name => env.FirstOrDefault(e => e.Name == name).Value);

    /// <summary>
    /// Covers both "--name value" and "--name=value", the removal of a trailing slash, and options
    /// of other kinds, which are passed over.
    /// </summary>
    [Theory]
    [InlineData("--rain-api http://r:1 --web-api https://w/", "http://r:1", "https://w", null, null)]
    [InlineData("--tiles=http://t/tiles/ --geocoding http://g", null, null, "http://g", "http://t/tiles")]
    [InlineData("--fullscreen --rain-api http://r --data-folder /tmp/x", "http://r", null, null, null)]
    [InlineData("", null, null, null, null)]
    public void Reads_options(string args, string? rain, string? web, string? geo, string? tiles)
    {
        var o = Parse(args);

        Assert.Equal((rain, web, geo, tiles), (o.RainApi, o.WebApi, o.Geocoding, o.Tiles));
    }

    [Fact]
    public void Options_win_over_environment_variables()
    {
        var o = Parse("--web-api http://option",
            ("OMBRELIX_RAIN_API", "http://env-rain"), ("OMBRELIX_WEB_API", "http://env-web"),
            ("OMBRELIX_GEOCODING", "  "), ("OMBRELIX_TILES", "http://env-tiles"));

        Assert.Equal(("http://env-rain", "http://option", (string?)null, "http://env-tiles"), (o.RainApi, o.WebApi, o.Geocoding, o.Tiles));
    }

    /// <summary>
    /// In order: no value, another option where the value belongs, a scheme other than http or
    /// https, no scheme, an empty value, and an address with a query.
    /// </summary>
    [Theory]
    [InlineData("--rain-api")]
    [InlineData("--rain-api --web-api http://w")]
    [InlineData("--web-api ftp://w")]
    [InlineData("--web-api w.example")]
    [InlineData("--tiles=")]
    [InlineData("--geocoding http://g?key=1")]
    public void Bad_addresses_are_refused_with_the_option_named(string args)
    {
        var e = Assert.Throws<ArgumentException>(() => Parse(args));
        Assert.Contains("--", e.Message);
    }

    [Fact]
    public void Bad_environment_value_names_the_variable()
    {
        var e = Assert.Throws<ArgumentException>(() => Parse("", ("OMBRELIX_TILES", "nowhere")));
        Assert.Contains("OMBRELIX_TILES", e.Message);
    }

    [Fact]
    public void The_tiles_credit_is_text_beside_the_tiles_address()
    {
        // Calls the parser directly because the credit contains spaces. It is kept as plain text
        // and not checked as an address; from the environment it is trimmed, " © Env " becoming "©
        // Env".
        var o = EndpointOverrides.Parse(["--tiles", "http://t/{z}/{x}/{y}.png", "--tiles-credit", "© Survey A, Natural Earth"], _ => null);
        Assert.Equal(("http://t/{z}/{x}/{y}.png", "© Survey A, Natural Earth"), (o.Tiles, o.TilesCredit));

        Assert.Equal("© B", EndpointOverrides.Parse(["--tiles-credit=© B"], _ => null).TilesCredit);
        Assert.Equal("© Env", EndpointOverrides.Parse([], n => n == "OMBRELIX_TILES_CREDIT" ? " © Env " : null).TilesCredit);
        Assert.Null(EndpointOverrides.Parse(["--tiles=http://t/tiles"], _ => null).TilesCredit);
        Assert.Contains("--tiles-credit", Assert.Throws<ArgumentException>(() => EndpointOverrides.Parse(["--tiles-credit"], _ => null)).Message);
    }
}
