using Ombrelix.Engine;

namespace Ombrelix.Desktop.Showcase;

/// <summary>A screen with one of each UI component over a world layer, to check the host's drawing.</summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build(Scene scene)
    {
        ShowcaseWorld.Build(scene);
        ShowcaseUi.Build();
    }
}
