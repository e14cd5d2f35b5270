namespace Kobrin.Client.Wallet;

/// <summary>The documents of a player's KYC records; a record's "type" is the name of one of them.</summary>
public enum KYCType
{
    AADHAAR = 0,
    PAN = 1,
    BAV = 2,
    UPI = 3,
}
