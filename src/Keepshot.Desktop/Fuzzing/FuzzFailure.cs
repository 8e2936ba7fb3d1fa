namespace Keepshot.Desktop;

/// <summary>What went wrong in a fuzz run, with what it takes to run into it again.</summary>
/// <param name="Seed">The seed of the run; the same seed feeds the same events.</param>
/// <param name="Scene">The scene the run was on (the one it loaded, and the one running when it failed).</param>
/// <param name="Frame">Frames since the run started.</param>
/// <param name="What">The exception or the error line.</param>
/// <param name="LogBefore">The log lines that led up to it, the failure's own error line last.</param>
public readonly record struct FuzzFailure(int Seed, string Scene, long Frame, string What, IReadOnlyList<string> LogBefore);
