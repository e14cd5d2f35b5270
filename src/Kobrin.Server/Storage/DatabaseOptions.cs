namespace Kobrin.Server.Storage;

/// <summary>Settings of section "Kobrin:Database".</summary>
public sealed class DatabaseOptions
{
    public const string Section = "Kobrin:Database";

    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Provider { get; set; } = "sqlite";

    public bool IsPostgres => Provider.Trim().ToLowerInvariant() is "postgres" or "postgresql";

    /// <summary>Empty for SQLite means the file kobrin.db in the data folder.</summary>
    public string ConnectionString { get; set; } = "";
}
