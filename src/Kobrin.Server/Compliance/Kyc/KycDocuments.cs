using System.Data.Common;
using Dapper;

namespace Kobrin.Server.Compliance.Kyc;

/// <summary>The verified documents of players: one per player and kind, an Aadhaar on one account only.</summary>
public static class KycDocuments
{
    public const string Aadhaar = "AADHAAR";
    public const string Pan = "PAN";
    public const string Bank = "BAV";
    public const string Upi = "UPI";
    public const string Verified = "VERIFIED";

    public static async Task<IReadOnlyList<KycDocument>> ListAsync(DbConnection connection, long userId) =>
        (await connection.QueryAsync<KycDocument>("SELECT * FROM kyc_documents WHERE user_id = @userId ORDER BY id", new { userId })).ToList();

    public static Task<KycDocument?> FindAsync(DbConnection connection, DbTransaction? transaction, long userId, string docType) =>
        connection.QuerySingleOrDefaultAsync<KycDocument>(
            "SELECT * FROM kyc_documents WHERE user_id = @userId AND doc_type = @docType", new { userId, docType }, transaction);

    /// <summary>The account other than <paramref name="userId"/> that holds the document of this hash, if any.</summary>
    public static Task<long?> HolderAsync(DbConnection connection, DbTransaction? transaction, string docType, string lookupHash, long userId) =>
        connection.QuerySingleOrDefaultAsync<long?>(
            "SELECT user_id FROM kyc_documents WHERE doc_type = @docType AND lookup_hash = @lookupHash AND user_id <> @userId",
            new { docType, lookupHash, userId }, transaction);

    /// <summary>Stores the player's document of its kind, replacing an earlier one (a new payout account, say).</summary>
    public static Task SaveAsync(DbConnection connection, DbTransaction transaction, KycDocument document, long now) =>
        connection.ExecuteAsync(
            """
            INSERT INTO kyc_documents (user_id, doc_type, status, display_id, verified_name, number, ifsc, lookup_hash, created_at, updated_at)
            VALUES (@UserId, @DocType, @Status, @DisplayId, @VerifiedName, @Number, @Ifsc, @LookupHash, @now, @now)
            ON CONFLICT (user_id, doc_type) DO UPDATE SET status = excluded.status, display_id = excluded.display_id,
                verified_name = excluded.verified_name, number = excluded.number, ifsc = excluded.ifsc,
                lookup_hash = excluded.lookup_hash, updated_at = excluded.updated_at
            """,
            new { document.UserId, document.DocType, document.Status, document.DisplayId, document.VerifiedName, document.Number, document.Ifsc, document.LookupHash, now },
            transaction);
}
