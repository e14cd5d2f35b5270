namespace Kobrin.Protocol.Wallet;

/// <summary>Reply "beneficiaryBank": the bank account is verified and linked.</summary>
public sealed class BankAccountAddResponse : IServerResponse
{
    public string? type;
    public int status_code;
    public UPIResponseData? data;
}
