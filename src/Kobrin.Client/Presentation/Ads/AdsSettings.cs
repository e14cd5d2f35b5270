namespace Kobrin.Client.Presentation;

/// <summary>
/// The ad provider's settings. Test mode marks every ad "Test ad" and answers loads and shows as
/// <see cref="TestLoad"/> says, so each path of the ads service can be tried on purpose.
/// </summary>
public sealed class AdsSettings
{
    /// <summary>Every load fills.</summary>
    public const string Fill = "fill";
    /// <summary>Loads fail with the no-fill code.</summary>
    public const string NoFill = "nofill";
    /// <summary>Loads fail with the network-error code.</summary>
    public const string Error = "error";
    /// <summary>Loads never answer.</summary>
    public const string Silent = "silent";
    /// <summary>Loads fill, and showing the ad fails.</summary>
    public const string NoShow = "noshow";

    public bool TestMode { get; init; }

    /// <summary>One of the test values above; read only in test mode.</summary>
    public string TestLoad { get; init; } = Fill;

    /// <summary>The outcome a load or show meets: the test value in test mode, a fill otherwise.</summary>
    public string Outcome => TestMode ? TestLoad : Fill;
}
