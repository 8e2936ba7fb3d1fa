namespace Keepshot.Server.Tests;

/// <summary>Starts the shared cluster once for the collection, if PostgreSQL is there (the tests say why not).</summary>
public sealed class ClusterFixture : IDisposable
{
    private readonly PostgresCluster? _cluster;

    public ClusterFixture()
    {
        if (PostgresCluster.FindBin() != null || ExternalProgram.InCi) _cluster = new PostgresCluster();
    }

    public void Dispose() => _cluster?.Dispose();
}
