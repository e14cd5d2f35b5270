/*
 * Carries one row between the SQL of KycDocuments and the KYC steps; Status defaults to verified,
 * so code building a document omits it.
 */
namespace Kobrin.Server.Compliance.Kyc;

/// <summary>A stored row of kyc_documents.</summary>
public sealed class KycDocument
{
    public long UserId { get; init; }
    public string DocType { get; init; } = "";
    public string Status { get; init; } = KycDocuments.Verified;
    public string DisplayId { get; init; } = "";
    public string VerifiedName { get; init; } = "";
    /// <summary>
    /// Holds the full PAN for a PAN document and stays null for an Aadhaar.
    /// </summary>
    public string? Number { get; init; }
    public string? Ifsc { get; init; }
    public string? LookupHash { get; init; }
}
