/*
 * Shows one how-to page at a time: the openers and buttons move Index, and Refresh redraws
 * everything from it. Pages, Titles and PageCircles are matched by position, so their order must
 * agree. Closing switches off the parent object and leaves Index alone.
 */
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Web.HowTo;

/// <summary>The how-to pages: one page and title shown at a time, page dots, Back and Next.</summary>
public sealed class HowToUseController : Component
{
    /// <summary>The page that explains the rain colours.</summary>
    public const int EXPLAIN_RAIN_PAGE = 3;

    public List<GameObject> Pages = new();
    public List<GameObject> Titles = new();
    public List<Image> PageCircles = new();
    public GameObject? NextButton;
    public GameObject? BackButton;

    /// <summary>The button that closes the pages.</summary>
    public Ombrelix.Engine.UI.Button? CloseButton;
    /// <summary>
    /// Zero-based: left at 1, Awake would draw the second page.
    /// </summary>
    public int Index = 1;
    public bool IsFinishAwake;

    protected override void Awake()
    {
        Refresh();
        IsFinishAwake = true;
    }

    public void OnMenuHowToUseClick()
    {
        Index = 0;
        // Before Awake only Index is kept; Awake's own Refresh then shows that page.
        if (IsFinishAwake) Refresh();
    }

    public void OnExplainationRain()
    {
        Index = EXPLAIN_RAIN_PAGE;
        if (IsFinishAwake) Refresh();
    }

    public void OnNextButtonClick()
    {
        if (Index >= Pages.Count - 1) return;
        Index++;
        Refresh();
    }

    public void OnBackButtonClick()
    {
        if (Index <= 0) return;
        Index--;
        Refresh();
    }

    public void OnCloseButtonClick() => transform.parent?.gameObject.SetActive(false);

    private void Refresh()
    {
        BackButton?.SetActive(Index != 0);
        // Index 0 shows Next even when there is a single page; with five pages it hides at Index
        // 4.
        NextButton?.SetActive(Index == 0 || (Index > 0 && Index < Pages.Count - 1));
        for (var i = 0; i < Pages.Count; i++) Pages[i].SetActive(i == Index);
        for (var i = 0; i < Titles.Count; i++) Titles[i].SetActive(i == Index);
        for (var i = 0; i < PageCircles.Count; i++) PageCircles[i].color = i == Index ? Color.white.WithAlpha(0.6f) : Color.white;
    }
}
