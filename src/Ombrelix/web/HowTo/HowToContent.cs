namespace Web.HowTo;

/// <summary>The how-to pages in order: the picture of each and the localization keys of its title and text.</summary>
public static class HowToContent
{
    public enum Picture { Map, Slider, Points, RainColours, Alerts }

    public sealed record Page(Picture Picture, string TitleKey, string TextKey);

    public static readonly IReadOnlyList<Page> Pages =
    [
        new(Picture.Map, "HowTo1Title", "HowTo1Text"),
        new(Picture.Slider, "HowTo2Title", "HowTo2Text"),
        new(Picture.Points, "HowTo3Title", "HowTo3Text"),
        new(Picture.RainColours, "HowTo4Title", "HowTo4Text"),
        new(Picture.Alerts, "HowTo5Title", "HowTo5Text"),
    ];
}
