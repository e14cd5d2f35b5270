namespace Kobrin.Client.Presentation;

/// <summary>
/// The sound service's lists: every effect callers name, the steps of the knock-out run and the two music
/// loops. Each effect has a clip of its own name in assets/sounds (written by scripts/make-sounds.py).
/// </summary>
public static class SoundTable
{
    public const string LobbyMusic = "Music_Lobby";
    public const string GameMusic = "Music_Game";

    /// <summary>The music sits under the effects, so a tap's sound is never lost in it.</summary>
    public const float MusicVolume = 0.55f;

    public static Sound[] Effects() =>
    [
        Effect("PopupOpen"),
        Effect("SuccessAction"),
        Effect("Unlock"),
        Effect("gemsFlying", 0.8f),
        Effect("RewardCollect"),
        Effect("DailyRewardsAppear"),
        Effect("potBreakPrefab"),
        Effect("potBreakTap"),
        Effect("potBreakTap3"),
        Effect("GemsFromGift"),
        Effect("Offer"),
        Effect("PuckMoveSound", 0.8f),
        Effect("PuckFlip_Out"),
        Effect("KO_Home"),
        Effect("HomeReached"),
        Effect("WIN"),
        Effect("KnockOut"),
        Effect("Spawn", 0.8f),
        // Beeps for as long as the turn runs short; a tapped die stops it.
        Effect("MoveFail_2", 0.7f, loop: true),
        Effect("result_rankroll"),
    ];

    /// <summary>Each knock-out in a row hits a step higher, until a puck comes home or a turn starts over.</summary>
    public static Sound[] RevertSteps() => [Effect("KO_Hit1"), Effect("KO_Hit2"), Effect("KO_Hit3")];

    private static Sound Effect(string name, float volume = 1f, bool loop = false) =>
        new() { name = name, clip = name, volume = volume, loop = loop };
}
