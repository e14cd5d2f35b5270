namespace Kobrin.Client.Platform;

/// <summary>Used where no SMS can be read (a server that is not on this machine): nothing is ever filled in.</summary>
public sealed class NoSmsRetriever : ISmsRetriever
{
    public void RequestPhoneNumberHint(Action<string, int> onHint)
    {
    }

    public void StartListening(string phoneNumber, string pattern, Action<string, int> onCode)
    {
    }

    public void StopListening()
    {
    }
}
