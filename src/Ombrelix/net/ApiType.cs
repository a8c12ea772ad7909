/*
 * Keys the pending flags and the handler names of the server calls; NewStatus puts three keys
 * first and adds the others by ascending value, so the numbers also set the order in which Retry
 * schedules handlers.
 */
namespace Net;

public sealed partial class ApiManager
{
    /// <summary>The server calls of interest; each has a pending flag in <see cref="ApiStatus"/>.</summary>
    public enum API_TYPE
    {
        RADARS_FOR_RAINAPI = 0,
        RADAR = 1,
        POINT = 2,
        RAIN_API_AND_DATA = 3,
        ALERT_RADAR = 4,
        ALERT_POINT = 5,
        ALERT_MAIL = 6,
        ALERT_CONFIG = 7,
        RENAME_RADAR = 8,
        RENAME_POINT = 9,
        DELETE_POINT = 10,
        REGISTRATION_MAIL = 11,
        DELETE_MAIL = 12,
        ALERT_SETTING = 13,
        CHECK_UPDATE = 14,
        AUTH_API = 15,
        WEBVIEW = 17,
        /// <summary>
        /// Retry's loop skips this call, and MethodDict names no handler for it.
        /// </summary>
        UPDATE = 18,
        TAPPOINT = 19,
        REGISTRATION_POINT = 20,
        RESERTCH_POINT = 21,
        RAINFALL = 22,
        DETAIL_DELETE_POINT = 23,
        RENAME_RADARS = 24,
        REGION_DATAS = 25,
    }
}
