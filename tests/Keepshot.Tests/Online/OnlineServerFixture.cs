namespace Keepshot.Tests.Online;

/// <summary>One loopback stand-in server for the online client tests of a class.</summary>
public sealed class OnlineServerFixture : IAsyncLifetime
{
    internal StandInServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await StandInServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
