using Ombrelix.Engine;

/// <summary>Shows the desktop or the phone variant of a panel, as the layout says.</summary>
public sealed class SwichUI : Component
{
    public GameObject? PC;

    public GameObject? SP;

    protected override void Awake()
    {
        var isPC = CanvasController.Instance.isPC;
        PC?.SetActive(isPC);
        SP?.SetActive(!isPC);
    }

    public GameObject? GetPanel() => CanvasController.Instance.isPC ? PC : SP;
}
