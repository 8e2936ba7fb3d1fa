namespace Keepshot.Tests;

/// <summary>
/// Tests that build the game's scenes or touch its static state (the roster, the service singletons, the
/// catching enemy): one at a time, and never beside another test. Engine tests that touch none of it run
/// in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
