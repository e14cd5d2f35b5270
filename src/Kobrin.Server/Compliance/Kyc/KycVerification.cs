/*
 * Runs the two identity checks and decides which refusal a player gets. An Aadhaar takes two
 * calls: RequestAadhaarOtpAsync has the provider send an OTP and stores the request, then
 * ValidateAadhaarOtpAsync finds that request by reference, has the OTP checked and saves the
 * document. VerifyPanAsync needs the saved Aadhaar, because it compares the PAN holder's name with
 * the name on it. Each path checks the stored documents before calling the provider and again
 * inside the saving transaction, since they may change in between. Refusals are returned as
 * ApiError values, and null means success.
 */
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Compliance.Kyc;

/// <summary>
/// Aadhaar by OTP, then PAN, through the identity service. The full Aadhaar number is never stored: a request
/// keeps its last four digits and a keyed hash, which also finds the same number verified on another account.
/// </summary>
public sealed class KycVerification(Database database, IKycProvider provider, ServerKeys keys, IOptions<KycOptions> options, TimeProvider clock)
{
    public async Task<(string? Reference, ApiError? Error)> RequestAadhaarOtpAsync(long userId, string? typed, CancellationToken ct)
    {
        var aadhaar = AadhaarNumber.Parse(typed);
        if (aadhaar is null)
            return (null, KycErrors.InvalidAadhaar);
        var hash = await HashAsync(aadhaar, ct);
        string mobile;
        // These checks come before the provider call so that no OTP is sent for a number that
        // would be refused. The block closes the connection first, so none is held while the
        // provider answers.
        await using (var connection = await database.OpenAsync(ct))
        {
            if (await KycDocuments.FindAsync(connection, null, userId, KycDocuments.Aadhaar) is not null)
                return (null, KycErrors.AlreadyVerified);
            if (await KycDocuments.HolderAsync(connection, null, KycDocuments.Aadhaar, hash, userId) is not null)
                return (null, KycErrors.VerifiedElsewhere);
            mobile = await connection.ExecuteScalarAsync<string>("SELECT mobile FROM users WHERE id = @userId", new { userId }) ?? "";
        }
        var reference = await provider.SendAadhaarOtpAsync(aadhaar, mobile, ct);
        if (reference is null)
            return (null, KycErrors.AadhaarNotLinked);
        await using (var connection = await database.OpenAsync(ct))
        {
            // Written only now because the provider makes the reference. Validation later takes
            // the hash and last four digits from this row, so the player need not send the number
            // again. The digits are kept as text: a number ending in 0123 keeps its leading zero.
            await connection.ExecuteAsync(
                """
                INSERT INTO kyc_aadhaar_requests (reference_number, user_id, aadhaar_hash, aadhaar_last4, created_at)
                VALUES (@reference, @userId, @hash, @last4, @now)
                """,
                new { reference, userId, hash, last4 = aadhaar[^4..], now = Now });
        }
        return (reference, null);
    }

    public async Task<ApiError?> ValidateAadhaarOtpAsync(long userId, string reference, string otp, CancellationToken ct)
    {
        AadhaarRequest? request;
        await using (var connection = await database.OpenAsync(ct))
        {
            // Somebody else's reference is answered like an unknown one.
            request = await connection.QuerySingleOrDefaultAsync<AadhaarRequest>(
                "SELECT * FROM kyc_aadhaar_requests WHERE reference_number = @reference AND user_id = @userId", new { reference, userId });
        }
        if (request is null)
            return KycErrors.OtpExpired;
        // With the sandbox provider a Verified answer uses up the OTP, so after a refusal in the
        // transaction below the player needs a new one.
        var check = await provider.CheckAadhaarOtpAsync(reference, otp.Trim(), ct);
        // Verified has no case and leaves the switch to reach the save. An outcome added to the
        // enum needs its own case here, or it would be treated as verified.
        switch (check.Outcome)
        {
            case AadhaarOtpOutcome.WrongOtp:
                return KycErrors.WrongOtp;
            case AadhaarOtpOutcome.Expired:
                return KycErrors.OtpExpired;
            case AadhaarOtpOutcome.AttemptsExhausted:
                return KycErrors.OtpAttemptsExhausted;
        }
        // The body may run again on a retry, so it should do nothing but database work; the
        // provider is called before it for that reason.
        return await database.InTransactionAsync(async (connection, transaction) =>
        {
            // Checked again here: the same number may have been verified elsewhere while the OTP travelled.
            // Two such transactions meet on the UNIQUE lookup hash, and the retried one finds the winner.
            if (await KycDocuments.HolderAsync(connection, transaction, KycDocuments.Aadhaar, request.AadhaarHash, userId) is not null)
                return KycErrors.VerifiedElsewhere;
            // SaveAsync overwrites a row of the same player and kind, so without this check a
            // second validation would replace the verified Aadhaar.
            if (await KycDocuments.FindAsync(connection, transaction, userId, KycDocuments.Aadhaar) is not null)
                return KycErrors.AlreadyVerified;
            // Number is left unset, so the document holds only the mask, such as XXXXXXXX0123, and
            // the hash.
            await KycDocuments.SaveAsync(connection, transaction, new KycDocument
            {
                UserId = userId,
                DocType = KycDocuments.Aadhaar,
                DisplayId = AadhaarNumber.Mask(request.AadhaarLast4),
                VerifiedName = check.Name,
                LookupHash = request.AadhaarHash,
            }, Now);
            return (ApiError?)null;
        }, ct);
    }

    public async Task<ApiError?> VerifyPanAsync(long userId, string? typed, CancellationToken ct)
    {
        var pan = PanNumber.Parse(typed);
        if (pan is null)
            return KycErrors.InvalidPan;
        KycDocument? aadhaar;
        await using (var connection = await database.OpenAsync(ct))
        {
            // Kept beyond this block because its VerifiedName is compared with the PAN holder's
            // name below.
            aadhaar = await KycDocuments.FindAsync(connection, null, userId, KycDocuments.Aadhaar);
            if (aadhaar is null)
                return KycErrors.AadhaarFirst;
            if (await KycDocuments.FindAsync(connection, null, userId, KycDocuments.Pan) is not null)
                return KycErrors.AlreadyVerified;
        }
        var name = await provider.PanHolderNameAsync(pan, ct);
        if (name is null)
            return KycErrors.InvalidPan;
        // In the sandbox a PAN whose fifth character is Z belongs to KOBRIN OTHER PERSON, while
        // the Aadhaar says KOBRIN TEST PLAYER, so it ends here.
        if (!SameName(name, aadhaar.VerifiedName))
            return KycErrors.NameMismatch;
        return await database.InTransactionAsync(async (connection, transaction) =>
        {
            // A parallel request may have saved a PAN during the provider call, and SaveAsync
            // would silently replace it.
            if (await KycDocuments.FindAsync(connection, transaction, userId, KycDocuments.Pan) is not null)
                return KycErrors.AlreadyVerified;
            // The full PAN stays: the deductor reports tax against it.
            await KycDocuments.SaveAsync(connection, transaction, new KycDocument
            {
                UserId = userId, DocType = KycDocuments.Pan, DisplayId = PanNumber.Mask(pan), VerifiedName = name, Number = pan,
            }, Now);
            return (ApiError?)null;
        }, ct);
    }

    /// <summary>Names compared as the identity services print them: case and runs of blanks do not count.</summary>
    public static bool SameName(string a, string b) =>
        string.Equals(Normalise(a), Normalise(b), StringComparison.Ordinal);

    /// <summary>
    /// Splitting at spaces, dropping empty pieces and joining with one space turns " Kobrin  Test
    /// player" into "KOBRIN TEST PLAYER". Word order and punctuation still count.
    /// </summary>
    private static string Normalise(string name) =>
        string.Join(' ', name.ToUpperInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>
    /// The hash has no salt, so the same number gives the same hex text on each account, which the
    /// equality search in HolderAsync needs. For the same reason a changed key or "AADHAAR:" prefix
    /// would stop new hashes from matching stored ones.
    /// </summary>
    private async Task<string> HashAsync(string aadhaar, CancellationToken ct)
    {
        var key = await keys.GetAsync("aadhaar-hash", options.Value.AadhaarHashKey, ct);
        return Convert.ToHexString(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes("AADHAAR:" + aadhaar)));
    }

    /// <summary>
    /// Read afresh at each use, so a retried transaction stamps its own time.
    /// </summary>
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Takes just the two columns that validation needs; Dapper ignores the rest of the SELECT *
    /// row.
    /// </summary>
    private sealed class AadhaarRequest
    {
        public string AadhaarHash { get; init; } = "";
        public string AadhaarLast4 { get; init; } = "";
    }
}
