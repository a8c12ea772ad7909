namespace Cloud.Model;

/// <summary>The state of a cluster's region data or of one time slot.</summary>
public enum RainDataStatus
{
    NONE = 0,
    SUCCESS = 1,
    ERROR = 2,
    NOTFOUND = 3,
    PREDICTION = 4,
    OLD = 5,
    PASSED = 6,
}
