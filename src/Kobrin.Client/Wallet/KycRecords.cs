using Kobrin.Protocol.Profile;

namespace Kobrin.Client.Wallet;

/// <summary>
/// How every screen reads the profile's KYC records: a document is verified when a record names it with the
/// status "VERIFIED", both compared exactly; the record's "id" is the document's display id.
/// </summary>
public static class KycRecords
{
    /// <summary>The first verified record of that document, in list order; none when there is none.</summary>
    public static KycDetails? Verified(IEnumerable<KycDetails>? records, KYCType document)
    {
        if (records is null) return null;
        var type = document.ToString();
        var verified = nameof(KYCStatus.VERIFIED);
        foreach (var record in records)
            if (record is not null && record.type == type && record.status == verified) return record;
        return null;
    }

    public static bool IsVerified(IEnumerable<KycDetails>? records, KYCType document) => Verified(records, document) is not null;
}
