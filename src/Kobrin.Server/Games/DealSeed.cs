using System.Security.Cryptography;
using Kobrin.Protocol.Game;

namespace Kobrin.Server.Games;

/// <summary>
/// What a game's deal is derived from: the secret seed (hex), kept on the server until the game has ended, and the
/// client seed, the player's part, public from the set-up on. The text of this record shows the commit, never the seed.
/// </summary>
public sealed record DealSeed(string SeedHex, string ClientSeed)
{
    public static DealSeed New(string? clientSeed) => new(
        Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(FairDeal.SeedBytes)),
        string.IsNullOrEmpty(clientSeed) ? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) : clientSeed);

    public byte[] Seed => Convert.FromHexString(SeedHex);

    public string Commit => FairDeal.Commit(Seed);

    public override string ToString() => $"DealSeed {{ Commit = {Commit}, ClientSeed = {ClientSeed} }}";
}
