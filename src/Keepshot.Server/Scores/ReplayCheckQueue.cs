using System.Threading.Channels;

namespace Keepshot.Server.Scores;

/// <summary>
/// The scores whose replays wait for their re-run in this process, at most <see cref="ServerSettings.CheckQueueLength"/>.
/// Adding never waits: a full queue says no, the score stays pending in the database and a later sweep hands it out.
/// </summary>
public sealed class ReplayCheckQueue(ServerSettings settings)
{
    private readonly Channel<long> _channel = Channel.CreateBounded<long>(new BoundedChannelOptions(settings.CheckQueueLength)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });

    public int Capacity { get; } = settings.CheckQueueLength;

    public int Count => _channel.Reader.Count;

    /// <summary>Queues a score's re-run; false at once when the queue is full.</summary>
    public bool TryAdd(long scoreId) => _channel.Writer.TryWrite(scoreId);

    public ChannelReader<long> Reader => _channel.Reader;
}
