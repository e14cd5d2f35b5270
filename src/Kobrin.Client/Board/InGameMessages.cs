using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>The in-game banners and hints: moves left, skips left, the opening banner and the event banners.</summary>
public sealed class InGameMessages : Node
{
    public const string Start = "AN_Start";
    public const string KnockOut = "AN_KnockOut";
    public const string MoveSkipped = "AN_MoveSkipped";
    public const string KyaReh = "AN_KyaReh";
    public const string ThatsIt = "AN_Thats_It";
    public const double HintLength = 1.6;
    public const double DisableLength = 0.3;
    public const double BannerLength = 1.4;

    private readonly ApplicationHandler app;
    private bool tapDoneRaised;
    private bool knockOutShown;

    public InGameMessages(ApplicationHandler app) : base("InGameMessages")
    {
        this.app = app;
        FillParent = true;
        moveTextWarning = Add(new FlashText("moveTextWarning", 30, new Color(255, 108, 26)));
        skipTextWarning = Add(new FlashText("skipTextWarning", 26, new Color(255, 233, 0)));
        var pill = new Color(20, 24, 60, 200);
        moveTextWarning.Backdrop = pill;
        skipTextWarning.Backdrop = pill;
        banner = Add(new FlashText("animator", 48, Color.White) { Backdrop = pill });
        skipAnimator = Add(new SkipIndicator());
    }

    public readonly FlashText moveTextWarning;
    public readonly FlashText skipTextWarning;
    public readonly FlashText banner;
    public readonly SkipIndicator skipAnimator;

    /// <summary>The opening banner has finished: the turn timer may run and the start time goes to the server.</summary>
    public event Action? OnTapAnimationDone;

    public void MoveLeftWarning(bool show)
    {
        if (show)
        {
            moveTextWarning.Text = (app.Data.Totalmoves - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " moves left";
            moveTextWarning.Play("MovesLeft", HintLength);
        }
        else if (moveTextWarning.Active)
        {
            moveTextWarning.Hide("disable", DisableLength);
        }
    }

    public void SkipLeftWarning(bool reconnected)
    {
        var data = app.Data;
        if (!reconnected)
        {
            var left = data.maxSkipCount - data.turnSkipCount;
            skipTextWarning.Text = left.ToString(System.Globalization.CultureInfo.InvariantCulture) + (left == 1 ? " skip left" : " skips left");
            skipTextWarning.Play("SkipsLeft", HintLength);
        }
        skipAnimator.Show(data.turnSkipCount, data.maxSkipCount);
    }

    /// <summary>The opening banner, played once the board is placed; its end starts the game.</summary>
    public IEnumerator<Wait> StartGameAnimation()
    {
        PlayBanner(Start, "Let's Play!");
        yield return Wait.Seconds(BannerLength);
        app.Data.isGameEnded = false;
        app.gameManager.UpdateGameState(GameState.Started);
        TapAnimationDone();
    }

    public void TapAnimationDone()
    {
        // A resumed game can start from a piece's animation as well as from the banner; the server hears it once.
        if (tapDoneRaised) return;
        tapDoneRaised = true;
        OnTapAnimationDone?.Invoke();
    }

    public void PlayKnowoutAniamtion()
    {
        if (knockOutShown) return;
        knockOutShown = true;
        PlayBanner(KnockOut, "Knock Out!");
    }

    public void PlayerMoveSkipAnimation(bool second) =>
        PlayBanner(second ? KyaReh : MoveSkipped, second ? "Kya Re!" : "Move Skipped");

    public void PlayBanner(string animation) => PlayBanner(animation, animation == ThatsIt ? "That's It!" : animation);

    private void PlayBanner(string animation, string text)
    {
        banner.Text = text;
        banner.Play(animation, BannerLength);
    }
}
