namespace Cloud;

public sealed partial class CloudScript
{
    private void UnsubscribeOverlay() { }
}
