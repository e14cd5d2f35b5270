namespace Kobrin.Client.Wallet;

/// <summary>The states of a KYC record; a record's "status" is the name of one of them.</summary>
public enum KYCStatus
{
    VERIFIED = 0,
    UNVERIFIED = 1,
}
