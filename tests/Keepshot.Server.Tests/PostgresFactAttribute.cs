namespace Keepshot.Server.Tests;

/// <summary>A test against a real PostgreSQL: skipped where none is installed, but never under CI=true.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.FindBin() == null && !ExternalProgram.InCi)
            Skip = "PostgreSQL is not installed (apt-get install postgresql); the server tests need a real one.";
    }
}
