/*
 * Defines the refusals of linking a payout account and withdrawing, each with a reply type, a code
 * and a text. Fixed ones are shared static values; those that quote a limit or a given message are
 * built on each call. The type decides which reply the app takes a refusal for: the general
 * "error", or that of the submission or status query.
 */
using Kobrin.Protocol;
using Kobrin.Server.Http;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Payouts;

/// <summary>
/// The refusals of the withdrawal steps. A text before a colon is the heading the app shows. A refused
/// submission or status query answers with its own reply type, so the app ends on the failed result.
/// </summary>
public static class PayoutErrors
{
    public static readonly ApiError InvalidUpi = new("error", "ER11019", "Invalid UPI ID: please enter an address such as name@bank.");
    public static readonly ApiError NotVerified = new("error", "ER11032", "Verification failed: these details could not be verified with the bank.");
    public static readonly ApiError NameMismatch = new("error", "ER11034", "Name mismatch: the account holder's name does not match the name of your KYC.");
    public static readonly ApiError KycRequired = new("error", "ER11036", "Complete KYC: please verify your Aadhaar and PAN first.");
    public static readonly ApiError NoBeneficiary = new("error", "ER11037", "No payout account: please link a UPI ID or bank account for this payment mode.");
    public static readonly ApiError OneAtATime = new("error", "ER11044", "Withdrawal in progress: please wait until your current withdrawal is done.");
    /// <summary>
    /// The 11 characters are those of IfscPattern in Beneficiaries: 4 letters, a 0, then 6 letters
    /// or digits. Text and pattern must change together.
    /// </summary>
    public static readonly ApiError InvalidIfsc = new("error", "ER11047", "Invalid IFSC: please enter the 11-character IFSC of your branch.");
    /// <summary>
    /// The 9 to 18 digits repeat the bounds of AccountPattern in Beneficiaries.
    /// </summary>
    public static readonly ApiError InvalidAccount = new("error", "ER11400", "Invalid account number: please enter the 9 to 18 digits of your account.");
    public static readonly ApiError UnknownPayout = new(Constants.SERVER_Resp_PAYOUT_WITHDRAW, "ER11038", "Unknown withdrawal: please start a new withdrawal.");
    public static readonly ApiError AlreadySubmitted = new(Constants.SERVER_Resp_PAYOUT_WITHDRAW, "ER11039", "Already submitted: this withdrawal is on its way.");
    public static readonly ApiError InitiationExpired = new(Constants.SERVER_Resp_PAYOUT_WITHDRAW, "ER11040", "Withdrawal expired: please start again.");
    /// <summary>
    /// Copies the code and text and changes only the type. It must stay below UnknownPayout: static
    /// fields are initialised in the order they are written, and higher up the copy would start
    /// from an unset value.
    /// </summary>
    public static readonly ApiError UnknownStatus = UnknownPayout with { Type = Constants.SERVER_Resp_PAYOUT_STATUS };

    public static ApiError InvalidAmount => Errors.BadRequest("Member 'amount' must be an amount in rupees, such as 100 or 99.50.");

    /// <summary>
    /// Like its neighbours, takes paise and leaves the formatting to Money.Text; passing rupees
    /// would understate the limit a hundredfold.
    /// </summary>
    public static ApiError AboveMaximum(long paise) => new("error", "ER11026", $"Amount too high: you can withdraw at most ${Money.Text(paise)} at a time.");

    public static ApiError BelowFirstMinimum(long paise) => new("error", "ER11027", $"Amount too low: your first withdrawal must be at least ${Money.Text(paise)}.");

    public static ApiError BelowMinimum(long paise) => new("error", "ER11028", $"Amount too low: you can withdraw from ${Money.Text(paise)}.");

    public static ApiError NotEnoughWinnings(long paise) => new("error", "ER11025", $"Not enough winnings: you can withdraw up to ${Money.Text(paise)}.");

    /// <summary>
    /// The message goes out unchanged, so a heading appears only if the caller's text has one
    /// before a colon.
    /// </summary>
    public static ApiError PartnerDown(string message) => new("error", "ER11042", message);

    /// <summary>A refusal of the submission, told as the submission's reply.</summary>
    public static ApiError AsSubmission(ApiError error) => error with { Type = Constants.SERVER_Resp_PAYOUT_WITHDRAW };
}
