namespace Kobrin.Server.Tests;

/// <summary>A test of what only several instances on one PostgreSQL database show; skipped on the SQLite run.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!TestDatabase.IsPostgres)
            Skip = "runs on PostgreSQL only (KOBRIN_TEST_POSTGRES, as scripts/test.sh sets it for its second run)";
    }
}
