namespace Kobrin.Protocol.Wallet;

/// <summary>The two lists of notices.</summary>
public sealed class AnnoucementData
{
    public List<SystemData>? system;
    public List<SystemData>? user;
}
