namespace Keepshot.Tests.Desktop;

/// <summary>Every test that uses SDL: one at a time (SDL's state is global to the process), with a display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}
