namespace Keepshot.Server.Tests;

/// <summary>A table of cases against a real PostgreSQL: skipped where none is installed, but never under CI=true.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresCluster.FindBin() == null && !ExternalProgram.InCi)
            Skip = "PostgreSQL is not installed (apt-get install postgresql); the server tests need a real one.";
    }
}
