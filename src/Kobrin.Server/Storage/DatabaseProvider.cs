namespace Kobrin.Server.Storage;

/// <summary>The SQL dialects the server speaks; each has its own migration folder.</summary>
public enum DatabaseProvider
{
    Sqlite,
    Postgres,
}
