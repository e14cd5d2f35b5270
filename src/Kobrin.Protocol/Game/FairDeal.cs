using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kobrin.Protocol.Game;

/// <summary>
/// How a game's deal follows from its secret seed, and the checks of a finished game against it. The server deals
/// by these rules and the client verifies by them, so both share this one implementation; the README states the
/// rules for anyone who checks a game in another language.
/// A draw from a list of k values for number n of a stream: HMAC-SHA256 keyed by the seed over the UTF-8 text
/// client seed + stream + n; the first digest byte b below 256 − (256 mod k) picks the value at b mod k. When no
/// byte qualifies, the text gets ":1", then ":2", … appended.
/// </summary>
public static class FairDeal
{
    public const int SeedBytes = 32;
    public const int MaxClientSeedLength = 64;

    /// <summary>Dice by their train index (1, 2, …) from the game's dice list.</summary>
    public const string DiceStream = ":dice:";

    /// <summary>The square of each enemy dealt onto the track, by puck id, from the squares still free.</summary>
    public const string EnemyStream = ":enemy:";

    /// <summary>Each enemy's bounty multiplier (1, 2 or 3), by puck id.</summary>
    public const string BountyStream = ":bounty:";

    /// <summary>The colour of each additional puck, by puck id.</summary>
    public const string ExtraStream = ":extra:";

    public static readonly IReadOnlyList<int> DefaultDiceList = [1, 2, 3, 4, 5, 6];

    /// <summary>The commit the set-up carries: lowercase hex SHA-256 of the seed.</summary>
    public static string Commit(ReadOnlySpan<byte> seed) => Convert.ToHexStringLower(SHA256.HashData(seed));

    /// <summary>The place (0 to count − 1) that number n of a stream draws from a list of count values.</summary>
    public static int Pick(ReadOnlySpan<byte> seed, string clientSeed, string stream, int n, int count)
    {
        // Beyond 256 values no byte could qualify and the draw would never end.
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, 256);
        var below = 256 - 256 % count;
        var text = clientSeed + stream + n.ToString(CultureInfo.InvariantCulture);
        for (var retry = 0; ; retry++)
        {
            var message = retry == 0 ? text : text + ":" + retry.ToString(CultureInfo.InvariantCulture);
            foreach (var b in HMACSHA256.HashData(seed, Encoding.UTF8.GetBytes(message)))
            {
                if (b < below)
                    return b % count;
            }
        }
    }

    /// <summary>The die at a train index.</summary>
    public static int Die(ReadOnlySpan<byte> seed, string clientSeed, IReadOnlyList<int> diceList, int index) =>
        diceList[Pick(seed, clientSeed, DiceStream, index, diceList.Count)];

    /// <summary>The dice at the given train indexes, in their order.</summary>
    public static List<DiceNumber> Train(ReadOnlySpan<byte> seed, string clientSeed, IReadOnlyList<int> diceList, IEnumerable<int> indexes)
    {
        var train = new List<DiceNumber>();
        foreach (var index in indexes)
            train.Add(new DiceNumber { index = index, number = Die(seed, clientSeed, diceList, index) });
        return train;
    }

    /// <summary>
    /// The dice list a game deals from: the template's own, in its order, unless it is empty, longer than 256
    /// values or holds a value that is not a die face; then 1 to 6.
    /// </summary>
    public static IReadOnlyList<int> DiceList(IReadOnlyList<int>? templateList) =>
        templateList is { Count: > 0 and <= 256 } && templateList.All(v => v is >= 1 and <= 6) ? templateList : DefaultDiceList;

    /// <summary>The seed of a revealed hex text that hashes to the commit; null for anything else.</summary>
    public static byte[]? Reveal(string? seedHex, string? commit)
    {
        if (seedHex is not { Length: SeedBytes * 2 } || commit is not { Length: 64 })
            return null;
        byte[] seed;
        try
        {
            seed = Convert.FromHexString(seedHex);
        }
        catch (FormatException)
        {
            return null;
        }
        return string.Equals(Commit(seed), commit, StringComparison.OrdinalIgnoreCase) ? seed : null;
    }

    /// <summary>
    /// Whether a finished game was dealt fairly: the revealed seed matches the commit and every die dealt (index
    /// and value) is the one the seed gives. A game with nothing to check (no commit, no dice) is not fair.
    /// </summary>
    public static bool Verify(string? seedHex, string? commit, string? clientSeed, IReadOnlyList<int>? diceList, IReadOnlyCollection<DiceNumber>? dealt)
    {
        var seed = Reveal(seedHex, commit);
        if (seed is null || clientSeed is null || dealt is not { Count: > 0 })
            return false;
        var list = DiceList(diceList);
        foreach (var die in dealt)
        {
            if (die.index < 1 || Die(seed, clientSeed, list, die.index) != die.number)
                return false;
        }
        return true;
    }

    /// <summary>
    /// A client seed the player may choose: at most 64 characters of well-formed text without control characters,
    /// so that its UTF-8 bytes, and hence the dice, are the same in every language and every store.
    /// </summary>
    public static bool IsValidClientSeed(string clientSeed)
    {
        if (clientSeed.Length > MaxClientSeedLength)
            return false;
        for (var i = 0; i < clientSeed.Length; i++)
        {
            var c = clientSeed[i];
            if (char.IsControl(c))
                return false;
            if (char.IsHighSurrogate(c) && i + 1 < clientSeed.Length && char.IsLowSurrogate(clientSeed[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return false;
        }
        return true;
    }
}
