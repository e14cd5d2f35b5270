namespace Kobrin.Server.Wallet;

/// <summary>The two balances of a player, as stored in wallet_ledger.currency.</summary>
public static class Currency
{
    /// <summary>Whole gems.</summary>
    public const string Gems = "GEMS";

    /// <summary>Paise (hundredths of a rupee), so that cash never goes through floating point.</summary>
    public const string Cash = "CASH";

    /// <summary>The currency of a fee or prize kind on the wire (1 = gems, 2 = cash).</summary>
    public static string FromKind(int kind) => kind == 1 ? Gems : Cash;

    /// <summary>Ledger units of a whole amount of that kind (rupees become paise).</summary>
    public static long ToLedgerUnits(int kind, long wholeAmount) => kind == 1 ? wholeAmount : wholeAmount * 100;
}
