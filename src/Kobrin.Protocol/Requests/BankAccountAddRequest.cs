/*
 * Carries the account number as text, which keeps any leading zeros.
 */
namespace Kobrin.Protocol.Requests;

/// <summary>Body of POST "payout/beneficiary/bank-account".</summary>
public sealed class BankAccountAddRequest
{
    public string? bank_account_number;
    public string? ifsc_code;
}
