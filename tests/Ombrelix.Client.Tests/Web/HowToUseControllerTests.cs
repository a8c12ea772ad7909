/*
 * Checks that HowToUseController keeps its page index between the first and last page and shows
 * the matching Back and Next buttons. WithPages builds the objects, activates them and opens the
 * menu; the tests then click and read the state through Index, Buttons and Pages.
 */
using Ombrelix.Engine;
using Web.HowTo;

namespace Ombrelix.Client.Tests.Web;

public sealed class HowToUseControllerTests
{
    public HowToUseControllerTests() => EngineRuntime.Create();

    /// <summary>
    /// The root starts inactive so that pages and buttons are all assigned before the controller
    /// becomes active.
    /// </summary>
    private static HowToUseController WithPages(int count)
    {
        var root = new GameObject("HowTo", active: false);
        var controller = root.AddComponent<HowToUseController>();
        for (var i = 0; i < count; i++) controller.Pages.Add(new GameObject("Page " + i, root.transform));
        controller.NextButton = new GameObject("Next", root.transform);
        controller.BackButton = new GameObject("Back", root.transform);
        root.SetActive(true);
        controller.OnMenuHowToUseClick();
        return controller;
    }

    private static (bool Back, bool Next) Buttons(HowToUseController c) => (c.BackButton!.activeSelf, c.NextButton!.activeSelf);

    /// <summary>
    /// With a single page, index 0 is both first and last. The first-page rule wins, so Next is
    /// still shown.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_first_page_offers_only_Next(int pages)
    {
        var controller = WithPages(pages);
        Assert.Equal(0, controller.Index);
        Assert.Equal((false, true), Buttons(controller));
    }

    [Fact]
    public void Paging_shows_one_page_and_stops_at_both_ends()
    {
        var controller = WithPages(3);
        controller.OnBackButtonClick();
        Assert.Equal(0, controller.Index);

        controller.OnNextButtonClick();
        Assert.Equal((true, true), Buttons(controller));
        controller.OnNextButtonClick();
        // One click more than there are pages to reach: from 0 the index goes to 1, then 2, and
        // stays at 2.
        controller.OnNextButtonClick();

        Assert.Equal(2, controller.Index);
        Assert.Equal((true, false), Buttons(controller));
        Assert.Equal([false, false, true], controller.Pages.Select(p => p.activeSelf));
    }
}
