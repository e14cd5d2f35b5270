/*
 * Holds the refusals as shared, immutable values, so a handler picks one and Envelope.Fail counts
 * its code and writes it as the JSON reply with its status. Entries that name no status take
 * ApiError's default of 400.
 */
namespace Kobrin.Server.Http;

/// <summary>The refusals of the server, by the codes clients act on.</summary>
public static class Errors
{
    public static readonly ApiError Unauthorized = new("error", "ER00001", "Please sign in again.", StatusCodes.Status401Unauthorized);
    /// <summary>
    /// The one entry here whose type is "authentication"; the others send "error", so the type as
    /// well as the code sets an expired token apart.
    /// </summary>
    public static readonly ApiError TokenExpired = new("authentication", "ER33012", "Access token expired.", StatusCodes.Status401Unauthorized);
    public static readonly ApiError SignedInElsewhere = new("error", "ER11006", "Your account was signed in on another device.", StatusCodes.Status401Unauthorized);
    public static readonly ApiError Deactivated = new("error", "ER11064", "This account has been deactivated.", StatusCodes.Status401Unauthorized);
    public static readonly ApiError WrongOtp = new("error", "ER11001", "OTP doesn't match. Please try again.");
    public static readonly ApiError OtpExpired = new("error", "ER11002", "OTP expired. Please request a new one.");
    public static readonly ApiError InvalidMobile = new("error", "ER11003", "Please enter a valid 10-digit mobile number.");
    public static readonly ApiError OtpAttemptsExhausted = new("error", "ER11005", "Too many wrong attempts. Please request a new OTP.");
    /// <summary>
    /// Shares ER11005 with OtpAttemptsExhausted, so the code alone can't tell the two apart, in a
    /// client or in the error count; the message does.
    /// </summary>
    public static readonly ApiError TooManyOtpRequests = new("error", "ER11005", "Too many OTP requests. Please try again later.");
    public static readonly ApiError UpdateRequired = new("error", "ER11046", "Update required: a new version of the app is available.");
    public static readonly ApiError SignInPaused = new("error", "ER11048", "Sign-in paused: new sign-ins are paused for a while, please try later.");
    public static readonly ApiError BadApiKey = new("error", "ER10401", "The request is not from a known client.", StatusCodes.Status401Unauthorized);
    public static readonly ApiError BadAdminKey = new("error", "ER10403", "The operator key is missing or wrong.", StatusCodes.Status401Unauthorized);
    public static readonly ApiError UnknownTournament = new("error", "ER10404", "No such tournament.");
    /// <summary>
    /// Same code as UnknownTournament; the text alone differs.
    /// </summary>
    public static readonly ApiError UnknownTemplate = new("error", "ER10404", "No such tournament template.");
    /// <summary>
    /// ErrorHandling answers with this for exceptions other than BadHttpRequestException, which
    /// keeps the exception's own text out of the reply.
    /// </summary>
    public static readonly ApiError ServerFault = new("error", "ER10500", "Something went wrong on our side.", StatusCodes.Status500InternalServerError);

    /// <summary>A malformed request: the text says what is wrong with it.</summary>
    public static ApiError BadRequest(string message) => new("error", "ER10400", message);
}
