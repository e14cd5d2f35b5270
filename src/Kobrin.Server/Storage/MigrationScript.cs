namespace Kobrin.Server.Storage;

/// <summary>One numbered schema script.</summary>
internal sealed record MigrationScript(int Version, string Name, string Sql);
