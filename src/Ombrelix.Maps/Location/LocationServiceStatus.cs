namespace Ombrelix.Maps;

public enum LocationServiceStatus
{
    /// <summary>Not started, or stopped.</summary>
    Stopped,

    /// <summary>Started; waiting for the device's location service to answer.</summary>
    Initializing,

    /// <summary>Delivering a position: the device's, or the stored one when the device has no location service.</summary>
    Running,

    /// <summary>The device has no usable location service and no position is stored.</summary>
    Failed,
}

/// <summary>Where the current position came from.</summary>
public enum LocationSource { None, Device, Stored }
