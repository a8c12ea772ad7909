/*
 * Names the events for which EventBus keeps separate listener lists.
 */
namespace EventManager.Model;

public enum EventBusType
{
    TURN_OFF_AUTOUPDATE = 0,
    UPDATE_TIME_ZONE = 1,
    START_RELOADING = 2,
    END_RELOADING = 3,
    FORCE_CLOSE_CONNECTION = 4,
}
