/*
 * Ties a Firebase registration key to a device id and an app version, each of them nullable text.
 */
namespace Kobrin.Protocol.Profile;

/// <summary>Body of POST "user/firebase-registration-key".</summary>
public sealed class SubmitRegKeyRequest
{
    public string? firebase_registration_key;
    public string? last_updated_device_id;
    public string? last_updated_app_version;
}
