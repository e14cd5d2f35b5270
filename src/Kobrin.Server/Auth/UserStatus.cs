/*
 * Fixed strings for an active and a deactivated user account.
 */
namespace Kobrin.Server.Auth;

/// <summary>Values of users.status.</summary>
public static class UserStatus
{
    public const string Active = "ACTIVE";
    public const string Deactivated = "DEACTIVATED";
}
