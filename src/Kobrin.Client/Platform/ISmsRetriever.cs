namespace Kobrin.Client.Platform;

/// <summary>The phone's number-hint and one-time-password retriever; status 0 means success.</summary>
public interface ISmsRetriever
{
    /// <summary>Asks for the device's own number (with its country prefix).</summary>
    void RequestPhoneNumberHint(Action<string, int> onHint);

    /// <summary>Listens for an SMS to <paramref name="phoneNumber"/> whose text matches <paramref name="pattern"/>; the first group is the code.</summary>
    void StartListening(string phoneNumber, string pattern, Action<string, int> onCode);

    void StopListening();
}
