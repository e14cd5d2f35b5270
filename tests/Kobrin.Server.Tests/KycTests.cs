/*
 * Exercises identity verification on a test server: Aadhaar by one-time password, then PAN, and
 * the two number parsers by themselves. The server tests start a ServerFixture, sign in by phone
 * number and read the one-time password back from the fixture. Order matters: a PAN is refused
 * with ER11035 until the same user has passed the Aadhaar step, and an Aadhaar number verified for
 * one user is refused to another with ER11045. The first server test ends in
 * AssertNowhereStoredAsync, which searches the database for the number in plain digits.
 */
using System.Text.Json;
using Dapper;
using Kobrin.Protocol.Kyc;
using Kobrin.Protocol.Profile;
using Kobrin.Server.Compliance.Kyc;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Tests;

public sealed class KycTests
{
    /// <summary>
    /// A null expectation means the parser refuses the text. Outer whitespace is cut but inner
    /// spaces are not, so "2341 2341 2346" fails although its digits are right, and a PAN is also
    /// put in upper case. An Aadhaar number needs twelve ASCII digits, a first digit above 1 and a
    /// matching check digit: 234123412346 passes, while 234123412345 differs in the last digit and
    /// fails. A PAN needs five letters, four digits and a letter, so ABCD01234F fails at its fifth
    /// character.
    /// </summary>
    [Theory]
    [InlineData("aadhaar", "234123412346", "234123412346")]
    [InlineData("aadhaar", "  498765432102 \t", "498765432102")]
    [InlineData("aadhaar", "234123412345", null)] // wrong check digit
    [InlineData("aadhaar", "012345678906", null)] // first digit 0, check digit right
    [InlineData("aadhaar", "123456789010", null)] // first digit 1, check digit right
    [InlineData("aadhaar", "23412341234", null)]
    [InlineData("aadhaar", "2341234123460", null)]
    [InlineData("aadhaar", "23412341234A", null)]
    [InlineData("aadhaar", "2341 2341 2346", null)]
    [InlineData("aadhaar", "２３４１２３４１２３４６", null)] // full-width digits are not ASCII digits
    [InlineData("aadhaar", "", null)]
    [InlineData("pan", "ABCDE1234F", "ABCDE1234F")]
    [InlineData("pan", "  abcde1234f ", "ABCDE1234F")]
    [InlineData("pan", "ABCD01234F", null)]
    [InlineData("pan", "ABCDE12345", null)]
    [InlineData("pan", "ABCDE1234", null)]
    [InlineData("pan", "ABCDE1234FG", null)]
    [InlineData("pan", "ABC E1234F", null)]
    public void DocumentNumbersAreTrimmedAndChecked(string kind, string typed, string? expected) =>
        Assert.Equal(expected, kind == "aadhaar" ? AadhaarNumber.Parse(typed) : PanNumber.Parse(typed));

    [Fact]
    public async Task AadhaarByOtpThenPanShowMaskedIdsAndNoFullNumberIsStored()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync("9876543210");

        // The added spaces show that the request path trims the number too, not just the parser.
        var reference = await s.RequestAadhaarOtpAsync(login.access_token!, " " + KycSteps.Aadhaar + " ");
        // The first try must be wrong whatever password was drawn, so 111111 is used if the real
        // one happens to be 000000. That try leaves the reference usable; the correct one uses it
        // up, which is why the same pair then gets ER11002.
        var otp = s.LastKycOtp("9876543210");
        (await s.ValidateAadhaarOtpAsync(login.access_token!, reference, otp == "000000" ? "111111" : "000000")).AssertError(400, "error", "ER11001");
        (await s.ValidateAadhaarOtpAsync(login.access_token!, reference, otp)).As<KycAaadharValideOTPResponse>("aadhaarValidateOTP");
        (await s.ValidateAadhaarOtpAsync(login.access_token!, reference, otp)).AssertError(400, "error", "ER11002");

        (await s.SubmitPanAsync(login.access_token!, " abcde1234f ")).As<KycPANResponse>("panValidateDetails");
        (await s.SubmitPanAsync(login.access_token!, "ABCDE1234F")).AssertError(400, "error", "ER11045");

        // Masking keeps the last four characters and the length: ABCDE1234F becomes six X and
        // 234F. The PAN was typed in lower case, so the capital F also shows that the normalised
        // form is what the profile is built from.
        var kyc = (await s.GetAsync("user/profile", login.access_token)).As<UserProfileResponse>("currentUser").data!.kyc_details!;
        Assert.Equal(
            ["AADHAAR XXXXXXXX2346 VERIFIED KOBRIN TEST PLAYER", "PAN XXXXXX234F VERIFIED KOBRIN TEST PLAYER"],
            kyc.Select(k => $"{k.type} {k.id} {k.status} {k.verified_name}"));
        await AssertNowhereStoredAsync(s, KycSteps.Aadhaar);
    }

    [Fact]
    public async Task FiveWrongOtpsVoidTheReferenceAndAnExpiredOrForeignOneIsRefused()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync("9876543210");
        // The stranger has a device of its own and names it in its call, so that the refusal below
        // concerns the reference and not the session.
        var stranger = await s.SignInAsync("9876500000", "device-2");

        var reference = await s.RequestAadhaarOtpAsync(login.access_token!, KycSteps.Aadhaar);
        var otp = s.LastKycOtp("9876543210");
        var wrong = otp == "000000" ? "111111" : "000000";
        // Four wrong tries get ER11001 and the fifth gets ER11005. From then on the reference is
        // void, so even the correct password is refused with ER11005.
        for (var i = 1; i < 5; i++)
            (await s.ValidateAadhaarOtpAsync(login.access_token!, reference, wrong)).AssertError(400, "error", "ER11001");
        (await s.ValidateAadhaarOtpAsync(login.access_token!, reference, wrong)).AssertError(400, "error", "ER11005");
        (await s.ValidateAadhaarOtpAsync(login.access_token!, reference, otp)).AssertError(400, "error", "ER11005");

        // The void reference cannot be used again, so the next two cases need a new reference and
        // its password.
        reference = await s.RequestAadhaarOtpAsync(login.access_token!, KycSteps.Aadhaar);
        otp = s.LastKycOtp("9876543210");
        (await s.ValidateAadhaarOtpAsync(stranger.access_token!, reference, otp, "device-2")).AssertError(400, "error", "ER11002");
        // Moving the fixture's clock stands in for waiting; ten minutes are enough to make the
        // reference expire, and the owner then gets the same code as the stranger did.
        s.Clock.Advance(TimeSpan.FromMinutes(10));
        (await s.ValidateAadhaarOtpAsync(login.access_token!, reference, otp)).AssertError(400, "error", "ER11002");
    }

    [Fact]
    public async Task SandboxRefusalsCarryTheirCodes()
    {
        await using var s = await ServerFixture.StartAsync();
        var first = await s.SignInAsync("9876543210");
        var second = await s.SignInAsync("9876500000", "device-2");

        // The count is taken before the two refused requests and compared after them, because a
        // refused number must not cause a message to be sent.
        var sent = s.OutboxCount();
        (await s.GenerateAadhaarOtpAsync(first.access_token!, "999912345678")).AssertError(400, "error", "ER11066");
        (await s.GenerateAadhaarOtpAsync(first.access_token!, "234123412345")).AssertError(400, "error", "ER11010");
        Assert.Equal(sent, s.OutboxCount());
        (await s.SubmitPanAsync(first.access_token!, "ABCDE1234F")).AssertError(400, "error", "ER11035");

        // This step opens the way for the PAN: ABCDE1234F, refused just above, is accepted at the
        // end. In between, ABCD1234F has nine characters and fails on its form, while ABCDZ1234F
        // is well formed and is still refused, with a code of its own. Neither refusal blocks the
        // later valid PAN.
        await s.VerifyAadhaarAsync(first.access_token!, "9876543210", KycSteps.Aadhaar);
        (await s.GenerateAadhaarOtpAsync(second.access_token!, KycSteps.Aadhaar, "device-2")).AssertError(400, "error", "ER11045");
        (await s.SubmitPanAsync(first.access_token!, "ABCD1234F")).AssertError(400, "error", "ER11033");
        (await s.SubmitPanAsync(first.access_token!, "ABCDZ1234F")).AssertError(400, "error", "ER11034");
        (await s.SubmitPanAsync(first.access_token!, "ABCDE1234F")).As<KycPANResponse>("panValidateDetails");
    }

    /// <summary>
    /// Looks for the number as plain digits, by raw file content on SQLite and by table rows on
    /// another provider. The second way sees just the tables listed here, so a new table that holds
    /// identity data has to be added to the list.
    /// </summary>
    private static async Task AssertNowhereStoredAsync(ServerFixture s, string number)
    {
        var database = s.Server.Services.GetRequiredService<Database>();
        if (database.Provider == DatabaseProvider.Sqlite)
        {
            // Every byte of the database file and its write-ahead log.
            foreach (var file in Directory.GetFiles(s.Server.DataDir, "kobrin.db*"))
            {
                // The running server still has these files open, so this handle must let it go on
                // reading, writing and deleting; a stricter share mode could make the open fail.
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                // Latin-1 turns each byte into exactly one character, so binary pages cannot upset
                // the decoding and ASCII digits appear unchanged.
                using var reader = new StreamReader(stream, System.Text.Encoding.Latin1);
                Assert.DoesNotContain(number, await reader.ReadToEndAsync());
            }
            return;
        }
        await using var connection = await database.OpenAsync();
        foreach (var table in new[] { "kyc_documents", "kyc_aadhaar_requests", "sandbox_aadhaar_otps", "users" })
        {
            // A table name cannot be passed as a query parameter, so it is put into the text; it
            // comes from the fixed list above.
            var rows = await connection.QueryAsync($"SELECT * FROM {table}");
            // Serialising the rows puts their columns into one text, so the search needs no column
            // names and also covers columns added later.
            Assert.DoesNotContain(number, JsonSerializer.Serialize(rows));
        }
    }
}
