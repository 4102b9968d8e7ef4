using System.Data.Common;
using System.Threading.Channels;
using Zelvaro.Services.Collector;

namespace Zelvaro.Services.Storage;

/// <summary>
/// The one writer of the events table. Batches posted at the same moment are stored together in one
/// transaction (one sync to disk for all of them), and each poster is answered only once that
/// transaction has committed. A failed commit fails every batch in it, and the next group tries a
/// fresh connection.
/// </summary>
public sealed class EventWriter : IAsyncDisposable
{
    /// <summary>The most events one transaction takes; a larger backlog goes in several.</summary>
    const int MaxEventsPerCommit = 5000;

    sealed record Pending(IReadOnlyList<CollectedEvent> Events, TaskCompletionSource<int> Stored);

    readonly EventStore store;
    readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    readonly Task loop;
    DbConnection? connection;

    public EventWriter(EventStore store)
    {
        this.store = store;
        loop = Task.Run(RunAsync);
    }

    /// <summary>Stores <paramref name="events"/>; completes with how many were new once they are committed.</summary>
    public Task<int> WriteAsync(IReadOnlyList<CollectedEvent> events)
    {
        var pending = new Pending(events, new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(pending)) pending.Stored.SetException(new ObjectDisposedException(nameof(EventWriter)));
        return pending.Stored.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
        connection?.Dispose();
    }

    async Task RunAsync()
    {
        var group = new List<Pending>();
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            group.Clear();
            var events = 0;
            while (events < MaxEventsPerCommit && queue.Reader.TryRead(out var pending))
            {
                group.Add(pending);
                events += pending.Events.Count;
            }
            Commit(group);
        }
    }

    void Commit(List<Pending> group)
    {
        int[] stored;
        try
        {
            connection ??= store.Open();
            stored = EventStore.Insert(connection, group.Select(pending => pending.Events).ToArray());
        }
        catch (Exception failure)
        {
            // Whatever went wrong, this group is answered with it and the writer goes on with the next.
            connection?.Dispose();
            connection = null;
            foreach (var pending in group) pending.Stored.SetException(failure);
            return;
        }
        for (var i = 0; i < group.Count; i++) group[i].Stored.SetResult(stored[i]);
    }
}
