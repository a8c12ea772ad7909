/*
 * Gives toast texts compile-time names; the string values, which can differ from those names, are
 * what a localization lookup needs.
 */
namespace Notification.Model;

/// <summary>Localization keys of the toasts.</summary>
public static class LocalizationConstID
{
    public const string ToastRename = "ToastRename";
    public const string ToastSuccessRegisteredPoint = "CompleteContent";
    public const string ToastFailedRegisteredPoint = "FailRegister";
    public const string ToastSuccessDeleteRegisteredPoint = "DetailDeleteComplete";
}
