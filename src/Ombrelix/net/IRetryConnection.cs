namespace Interface.RetryConnection;

/// <summary>A request set that can re-create and re-send its pending requests.</summary>
public interface IRetryConnection
{
    void Retry();
}
