namespace Cloud.Request;

/// <summary>Calls a continuation once a known number of parallel replies has arrived.</summary>
public sealed class CheckResponseComplete
{
    private readonly int _numbResponse;
    private int _countResponse;
    private readonly Action? _callBackFinishAllRequest;

    public CheckResponseComplete(int numbResponse, Action? callBackFinishAllRequest)
    {
        _numbResponse = numbResponse;
        _callBackFinishAllRequest = callBackFinishAllRequest;
    }

    public int Count => _countResponse;

    /// <summary>Counts one reply; the continuation runs when the count reaches the expected number exactly.</summary>
    public void Check()
    {
        _countResponse++;
        if (_countResponse == _numbResponse) _callBackFinishAllRequest?.Invoke();
    }

    public void FoceComplete() => _callBackFinishAllRequest?.Invoke();

    public void Reset() => _countResponse = 0;
}
