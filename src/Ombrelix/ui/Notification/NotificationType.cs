/*
 * Picks the object NotificationController shows or closes; None maps to null, so both calls do
 * nothing.
 */
namespace Notification.Model;

public enum NotificationType
{
    None = 0,
    Toast = 1,
}
