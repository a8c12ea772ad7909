using System.Security.Cryptography;

namespace Ombrelix.Server.Tests.Rain.Sources;

/// <summary>The simulated rain is served unchanged through the rain-source layer: the same bytes as before it existed.</summary>
public sealed class SyntheticSourceTests(RainServers servers) : IClassFixture<RainServers>
{
    // SHA-256 of the replies at RainServers.Now (an observation, the reference and a forecast, both magnifications, and the
    // screening mask), taken from the server as it was before the rain sources were introduced.
    [Theory]
    [InlineData("/talvek/data?dateTime=20250714053000&clusterId=kansai&magnification=SAME", "57C7F985268D10CFD57BC69A70BEEB439092B4634B51E431234B54D357642C89")]
    [InlineData("/talvek/data?dateTime=20250714060000&clusterId=kansai&magnification=TWICE", "98A8968CA0C9F3C0442C74A357CC86A6EB22438D87D6BDE37B823A833F90E5CD")]
    [InlineData("/talvek/data?dateTime=20250714062000&clusterId=kansai&magnification=SAME", "63DFDC9CDDBBE3CDD0B46A69EEF733513F5F529382190759B98A4F89B8C59735")]
    [InlineData("/talvek/data?dateTime=20250714063000&clusterId=kansai&magnification=TWICE", "8044F9C6A101B3D81868211DB045CF793456F7DE3B2B70A3B04B4F4B200AEEB1")]
    [InlineData("/talvek/data/screening?clusterId=kansai&magnification=SAME", "231545E0672C354AD899BAB23772ED832A90CF981A837D2FEB2E0827AAB9BABA")]
    public async Task Synthetic_grids_are_byte_identical_to_the_served_ones_before_the_sources(string path, string sha256)
    {
        using var client = RainServers.Client(servers.First);
        var bytes = await client.GetByteArrayAsync(path);
        Assert.NotEmpty(bytes);
        var actual = Convert.ToHexString(SHA256.HashData(bytes));
        Assert.Equal(sha256, actual);
    }
}
