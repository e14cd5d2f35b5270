namespace Kobrin.Server.Http;

/// <summary>
/// A refusal as the client receives it: the envelope type ("error", or "authentication" for an expired token),
/// the code the client acts on, a text to show, and the HTTP status (200, 400 or 401: the client treats any other
/// status as a lost network).
/// </summary>
public sealed record ApiError(string Type, string Code, string Message, int Status = StatusCodes.Status400BadRequest);
