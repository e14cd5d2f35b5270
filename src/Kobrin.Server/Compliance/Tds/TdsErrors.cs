/*
 * Gives TdsApi fixed error objects to pass to Envelope.Fail, shared across requests.
 */
using Kobrin.Server.Http;

namespace Kobrin.Server.Compliance.Tds;

/// <summary>The refusals of the TDS requests.</summary>
public static class TdsErrors
{
    public static readonly ApiError NoCertificate = new("error", "ER11041", "No certificate: no TDS was deducted in this quarter.");
    /// <summary>
    /// Also returned when the PAN record is missing at download, so the reply does not tell the two
    /// cases apart.
    /// </summary>
    public static readonly ApiError LinkRefused = new("error", "ER10410", "This download link has expired or is not valid.", StatusCodes.Status403Forbidden);
    public static readonly ApiError BadFilter = Errors.BadRequest(
        "Query 'filter' must be [{\"financial_year\":\"YYYY-YY\",\"quarter\":\"MMYYYY-MMYYYY\"}] naming one quarter of that year.");
}
