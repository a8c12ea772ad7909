namespace Interface.RetryConnection;

/// <summary>A server call, or a set of them, that can re-create and re-send itself.</summary>
public interface IRetryConnection
{
    void Retry();
}

/// <summary>A call that is sent again by running the operation that sent it; <see cref="Label"/> names it in logs.</summary>
public sealed class RetryableCall(string label, Action send) : IRetryConnection
{
    public string Label { get; } = label;

    public void Retry() => send();

    public override string ToString() => Label;
}
