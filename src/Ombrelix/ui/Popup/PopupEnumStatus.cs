/*
 * Tells PopupManager which popup object to show; None means none is open.
 */
namespace PopupController.Model;

public static class PopupEnumStatus
{
    public enum PopupType
    {
        None = 0,
        Rename = 1,
        RetryConnection = 2,
    }
}
