namespace Keepshot.Server.Tests;

/// <summary>Every server test shares one PostgreSQL cluster; each class gets a database of its own.</summary>
[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<ClusterFixture>
{
    public const string Name = "Server";
}
