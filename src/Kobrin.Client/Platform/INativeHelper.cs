namespace Kobrin.Client.Platform;

/// <summary>The device services the app asks of its host platform by name: the device check, toasts and the push token.</summary>
public interface INativeHelper
{
    /// <summary>Null when this device may run the app; otherwise the reason to show before quitting.</summary>
    string? CheckDevice();

    void ShowToast(string text);

    /// <summary>The push-notification registration token; empty when there is none.</summary>
    string GetFirebaseToken();
}
