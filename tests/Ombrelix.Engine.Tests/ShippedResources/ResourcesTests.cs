/*
 * Checks how shipped resources are found by name through the static Resources, which asks its
 * providers in turn. As that provider list is shared by the whole process, the constructor reduces
 * it to this test assembly and Dispose empties it again.
 */
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.ShippedResources;

public sealed class ResourcesTests : EngineTest
{
    public ResourcesTests()
    {
        Resources.ClearProviders();
        Resources.AddAssembly(typeof(ResourcesTests).Assembly);
    }

    public override void Dispose()
    {
        Resources.ClearProviders();
        base.Dispose();
    }

    [Fact]
    public void Text_and_bytes_load_by_logical_name_without_extension()
    {
        Assert.Equal("{\"name\":\"production\",\"logLevel\":\"Info\"}", Resources.LoadText("Config/Production"));
        Assert.Equal("雨 rain", Resources.LoadText("Texts/Greeting")); // the byte-order mark is not part of the text
        // The bytes come back unchanged, including a leading zero and 0xFF, which is not valid
        // UTF-8.
        Assert.Equal([0x00, 0x01, 0x02, 0xFF], Resources.LoadBytes("Data"));
    }

    [Fact]
    public void Resources_with_default_manifest_names_are_found_by_folder_and_name()
    {
        Assert.Equal("plain one", Resources.LoadText("Plain/Legacy"));
    }

    [Fact]
    public void Missing_names_give_null_and_providers_are_asked_in_order()
    {
        Assert.Null(Resources.LoadText("Config/Staging"));
        // "Config" is only the folder part of an existing name, and a partial name must not match.
        Assert.Null(Resources.LoadBytes("Config"));

        // Added behind the assembly, so it is asked only after the assembly has returned nothing
        // for the name.
        Resources.AddProvider(new FixedProvider("Config/Staging", "from memory"));
        Resources.AddAssembly(typeof(ResourcesTests).Assembly); // added once only
        Assert.Equal("from memory", Resources.LoadText("Config/Staging"));
    }

    private sealed class FixedProvider(string name, string text) : IResourceProvider
    {
        /// <summary>
        /// Null means that this provider does not have the name, and the search goes on with the
        /// next one.
        /// </summary>
        public byte[]? TryLoad(string n) => n == name ? System.Text.Encoding.UTF8.GetBytes(text) : null;
    }
}
