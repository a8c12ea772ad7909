using System.Threading.Channels;

namespace Ombrelix.Server.Rain.Sources;

/// <summary>
/// The one background queue on which radar files are read and gridded and the nowcast runs, one job at a time, so
/// that no request ever waits for that work and no two jobs touch a cluster's state at once.
/// </summary>
public sealed class RainWorkQueue(ILogger<RainWorkQueue> log) : BackgroundService
{
    private readonly Channel<(string What, Action Job, TaskCompletionSource? Done)> _jobs =
        Channel.CreateUnbounded<(string, Action, TaskCompletionSource?)>(new UnboundedChannelOptions { SingleReader = true });

    private readonly CancellationTokenSource _stopping = new();

    /// <summary>Cancelled when the server stops: a long job checks it between its steps, so stopping does not wait for it.</summary>
    public CancellationToken Stopping => _stopping.Token;

    /// <summary>Queues a job; a fault in it is logged and the queue goes on.</summary>
    public void Enqueue(string what, Action job) => _jobs.Writer.TryWrite((what, job, null));

    /// <summary>Completes once every job queued before it has run.</summary>
    public Task DrainAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _jobs.Writer.TryWrite(("drain", () => { }, done));
        return done.Task;
    }

    public override Task StopAsync(CancellationToken cancellationToken)
    {
        _stopping.Cancel();
        return base.StopAsync(cancellationToken);
    }

    public override void Dispose()
    {
        _stopping.Dispose();
        base.Dispose();
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Off the start-up path: the host's start does not wait for the first job.
        await Task.Yield();
        try
        {
            await foreach (var (what, job, done) in _jobs.Reader.ReadAllAsync(stoppingToken))
            {
                try
                {
                    job();
                }
                catch (OperationCanceledException) when (Stopping.IsCancellationRequested)
                {
                }
                catch (Exception e)
                {
                    log.LogError(e, "Rain work failed: {What}", what);
                }
                done?.TrySetResult();
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
