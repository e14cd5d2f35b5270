/*
 * Runs the lobby scene of a whole app through LobbySceneRig and checks what the player would see
 * and what the lobby would ask of the server. Each test builds its own rig, sets player data or
 * stored prefs, delivers a hand-made response, then moves the fake clock or taps and reads cards,
 * popups and the REST queue. Deliver also runs one frame, so asserts right after it see that
 * frame's layout. Prefs and data that steer a reply must be set before it is delivered. Requests
 * are never answered and stay queued, so tests compare LobbyRequests with a count taken earlier.
 */
using Kobrin.Client.Lobby;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.Scenes.Popups;
using Kobrin.Client.Session;
using Kobrin.Client.Tests.Scenes;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Tests.Lobby;

public sealed class LobbySceneTests
{
    /// <summary>
    /// The lock runs for 90000 ms. The waits add up to 0.5, 89 and 90 seconds, so the request must
    /// come at zero and not in the last second before it.
    /// </summary>
    [Fact]
    public void A_locked_template_counts_down_its_unlock_time_and_asks_for_the_lobby_at_zero()
    {
        using var rig = new LobbySceneRig();
        rig.Deliver(LobbySceneRig.Response([Sample.Tournament(1)], [Sample.Tournament(2, "LOCKED", sorting: 2, header: "MEGA", unlockMillis: "90000")]));
        var card = rig.Cards.CardOf(2)!;

        // A server-locked template shows its timer and not the overlay; the overlay is for live
        // cards held back by a tier.
        Assert.False(card.lockOverlay.Active);
        Assert.True(card.tournment_lock_timer.Active);
        rig.Host.RunSeconds(0.5);
        // About 89.5 seconds remain here and the text reads 01:29, so part seconds are dropped,
        // not rounded up.
        Assert.Equal("01:29", card.txtLockTime.Text);
        var before = rig.LobbyRequests;
        rig.Host.RunSeconds(88.5);
        Assert.Equal(before, rig.LobbyRequests);
        rig.Host.RunSeconds(1);
        Assert.Equal(before + 1, rig.LobbyRequests);
    }

    [Fact]
    public void A_live_super_card_is_covered_shortly_after_layout_while_the_gems_tier_runs()
    {
        using var rig = new LobbySceneRig();
        // Marks the bonus popup as already shown for two games. Without this it would open by
        // itself on delivery, and the tap below would not be what opened it.
        rig.Data.Prefs.SetInt(StoreKeys.FreeLevel(2), 1);
        // Two games of three leave the gems tier unfinished, so SUPER CASH stays closed although
        // the server sends its card as live.
        rig.Deliver(LobbySceneRig.Response(
            [Sample.Tournament(1), Sample.Tournament(3, sorting: 3, header: "SUPER CASH", feeType: 1, fee: 50, prizeType: 2)],
            banners: [Sample.Banner("FREE ROLL", 2, 3)]));
        var super = rig.Cards.CardOf(3)!;

        // The cover is decided LockDecisionDelay after layout, not during it, so the card is still
        // open in the delivery frame. The extra 0.05 seconds below steps past that moment.
        Assert.False(super.lockOverlay.Active);
        rig.Host.RunSeconds(TemplateContentData.LockDecisionDelay + 0.05);
        Assert.True(super.lockOverlay.Active);
        Assert.True(rig.Scene.offerRow.gemsFactorySticker.Active);

        rig.Host.Tap(rig.Scene.offerRow.gemsFactorySticker);
        var bonus = Assert.IsType<BonusPopup>(rig.App.Popups!.getCurrentPopup());
        // The counter comes from the banner's games played and needed, and the step is one ahead
        // of the games played: two games give Step_3.
        Assert.Equal("2/3", bonus.txtCounter.Text);
        Assert.Equal("Step_3", bonus.LastStep);
        Assert.True(bonus.nextGameButton.Active);
    }

    [Fact]
    public void Without_tier_banners_every_live_card_is_open_and_no_hand_is_shown()
    {
        using var rig = new LobbySceneRig();
        rig.Deliver(LobbySceneRig.Response(
            [Sample.Tournament(1), Sample.Tournament(3, sorting: 3, header: "SUPER CASH"), Sample.Tournament(4, sorting: 4, header: "BIG CASH")]));
        // The wait matters: covers are applied with a delay, so an assert right after delivery
        // would pass even if a card were about to be covered.
        rig.Host.RunSeconds(0.5);

        Assert.All(rig.Cards.Cards, c => Assert.False(c.lockOverlay.Active));
        Assert.Null(rig.Cards.handIconObject);
        Assert.False(rig.Scene.offerRow.gemsFactorySticker.Active);
    }

    [Fact]
    public void Ad_cards_preload_one_ad_per_lobby_screen_and_the_lobby_forgets_watched_ads_when_it_opens()
    {
        using var rig = new LobbySceneRig();
        // The rig has already opened the lobby once, so the pref is written now and the scene
        // loaded again to see that opening clears it.
        rig.Data.Prefs.SetString(StoreKeys.Adwatched, "_5");
        rig.Host.LoadScene(Kobrin.Client.Session.SceneNames.Lobby);
        Assert.Equal("", rig.Data.Prefs.GetString(StoreKeys.Adwatched));

        // Two ad cards arrive together, yet they share one preload, tracked by isVideoLoadClicked
        // on the card list and isAdLoading on the manager.
        rig.Deliver(LobbySceneRig.Response([Sample.Tournament(5, ad: true), Sample.Tournament(6, sorting: 2, ad: true)]));
        var ads = Kobrin.Client.Presentation.AdsManager.Instance(rig.Host);
        Assert.True(rig.Cards.isVideoLoadClicked);
        Assert.True(ads.isAdLoading);
        rig.Host.RunSeconds(1);
        Assert.True(ads.isAdLoaded);
        // A second reply on the same screen must keep the loaded ad and not begin another load.
        rig.Deliver(LobbySceneRig.Response([Sample.Tournament(5, ad: true)]));
        Assert.True(ads.isAdLoaded);
        Assert.False(ads.isAdLoading);
        // The sample still carries a fee of 10 gems; the ad setting takes its place in the fee
        // text.
        Assert.Equal("<sprite name=Ads> Free", rig.Cards.CardOf(5)!.txtEntryFee.Text);
    }

    [Fact]
    public void The_super_cash_claim_plays_the_unlock_on_every_card_above_the_gems_tier_then_asks_for_the_lobby()
    {
        using var rig = new LobbySceneRig();
        // Three games of three with an UNLOCKED banner is the state in which the gems tier's prize
        // can be claimed; both higher tiers are still locked templates.
        rig.Deliver(LobbySceneRig.Response([Sample.Tournament(1)],
            [Sample.Tournament(3, "LOCKED", sorting: 3, header: "SUPER CASH"), Sample.Tournament(4, "LOCKED", sorting: 4, header: "BIG CASH")],
            [Sample.Banner("FREE ROLL", 3, 3, "UNLOCKED")]));
        var before = rig.LobbyRequests;

        // No frame is run after this message, so isLocked has to be set by the handler itself and
        // not by a later update.
        rig.App.Socket.InvokeMessageCallback(Constants.FREE_ROLL_RESPONSE, new FreeRollResponse());
        Assert.True(rig.Cards.isLocked);
        // The unlock has two timed stages: superCashUnlocked is set once UnlockWait is over, and
        // the overlays are checked only after the animation's Length has passed as well.
        rig.Host.RunSeconds(TemplateContentData.UnlockWait + 0.05);
        Assert.True(rig.Data.superCashUnlocked);
        rig.Host.RunSeconds(UnlockedAnimation.Length + 0.1);

        Assert.False(rig.Cards.CardOf(3)!.lockOverlay.Active);
        Assert.False(rig.Cards.CardOf(4)!.lockOverlay.Active);
        // The count is taken before the claim, so it covers the whole sequence, which queues two
        // lobby requests.
        Assert.Equal(before + 2, rig.LobbyRequests);
    }

    [Fact]
    public void A_lobby_response_with_missing_members_lays_out_nothing_and_the_next_one_still_works()
    {
        using var rig = new LobbySceneRig();
        // Covers three kinds of gap: a null entry in the list, a tournament with no members set,
        // and, in the next message, a response with no data at all.
        rig.Deliver(new LobbyResponse { type = "ludoLobby", data = new LobbyResponseData { live_tournaments = [null!, new Tournament()] } });
        rig.Deliver(new LobbyResponse { type = "ludoLobby" });

        rig.Deliver(LobbySceneRig.Response([Sample.Tournament(1)]));
        // Exactly one card proves both that the broken replies left none behind and that they did
        // not stop the handler from working.
        Assert.Equal([1], rig.Cards.Cards.Select(c => c.template_id));
    }

    [Fact]
    public void The_gems_tier_bonus_popup_counts_down_and_starts_the_gems_game_once_the_lobby_answers()
    {
        using var rig = new LobbySceneRig();
        // Template 1 is paid by fee and template 2 by ad, so the test can tell which one the tier
        // picks. Zero games of three makes the bonus popup open by itself.
        var lobby = LobbySceneRig.Response([Sample.Tournament(1), Sample.Tournament(2, sorting: 2, ad: true)],
            [Sample.Tournament(3, "LOCKED", sorting: 3, header: "SUPER CASH")], [Sample.Banner("FREE ROLL", 0, 3)]);
        rig.Deliver(lobby);
        var bonus = Assert.IsType<BonusPopup>(rig.App.Popups!.getCurrentPopup());
        Assert.Equal("0/3", bonus.txtCounter.Text);
        Assert.True(bonus.playButton.Active);
        // The pref is keyed by the number of games played and is written when the popup opens,
        // which keeps it from opening again for the same count.
        Assert.Equal(1, rig.Data.Prefs.GetInt(StoreKeys.FreeLevel(0)));
        var before = rig.LobbyRequests;

        rig.Host.RunSeconds(0.5);
        // With about 4.5 seconds left the text still reads 5s, so this countdown rounds up, unlike
        // the lock timer on a card.
        Assert.Equal("5s", bonus.txtSecondsLeft.Text);
        rig.Host.RunSeconds(BonusCountdown.Duration);
        Assert.Equal("0s", bonus.txtSecondsLeft.Text);
        // The end of the countdown acts like a press on play: it sets isClickOnStart and asks for
        // a fresh lobby. The game does not start yet.
        Assert.True(bonus.isClickOnStart);
        Assert.Equal(before + 1, rig.LobbyRequests);

        // The start waits for this reply and then for StartDelay; only after that is the popup
        // destroyed and the transition screen up.
        rig.Deliver(lobby);
        rig.Host.RunSeconds(BonusPopup.StartDelay + 0.05);
        Assert.True(bonus.IsDestroyed);
        Assert.True(rig.App.SceneHandler.CheckTransitionScreen());
        // The tier's game is its first fee-paid card, never the ad-paid one beside it.
        Assert.Equal((100, 1, false), (rig.Data.tournamentid, rig.Data.templateId, rig.Data.isTemplateAdContains));
    }

    /// <summary>
    /// The fee is 10. With 9.5 gems the player is short, and PotLeftCount chooses between the pot
    /// popup and the plain one. In the third row the gems suffice but 4 entries exceed the limit of
    /// 3, so nothing opens. In the last row fee type 2 opens nothing, however many gems there are.
    /// </summary>
    [Theory]
    [InlineData(1, 9.5f, 2, -1, 0, "PR_Popup_PotBreak")]
    [InlineData(1, 9.5f, 0, -1, 0, "PR_Popup_InsufficientGems")]
    [InlineData(1, 100f, 0, 3, 4, null)]
    [InlineData(2, 100f, 0, -1, 0, null)]
    public void A_card_tap_that_fails_its_checks_opens_the_right_popup_or_nothing(int feeType, float gems, int potLeft, int maxEntries, int entries, string? popup)
    {
        using var rig = new LobbySceneRig();
        rig.Data.playersData!.totalGems = gems;
        // Set before delivery, and the response holds no pot banner, so the first row also relies
        // on such a reply leaving the count alone.
        rig.Data.PotLeftCount = potLeft;
        rig.Deliver(LobbySceneRig.Response([Sample.Tournament(1, feeType: feeType, fee: 10, maxEntries: maxEntries, entries: entries)]));

        rig.Host.Tap(rig.Cards.CardOf(1)!.templateButton);

        // Instances carry "(Clone)" after the prefab name, so it is removed before comparing. A
        // null popup stays null and matches the rows that expect nothing.
        Assert.Equal(popup, rig.App.Popups!.getCurrentPopup()?.Name.Replace("(Clone)", ""));
        // A templateId of -1 means no template was chosen: a refused tap must not leave one
        // selected.
        Assert.Equal(-1, rig.Data.templateId);
    }

    [Fact]
    public void A_loading_popup_left_unanswered_says_so_in_time_and_closes_on_its_button()
    {
        using var rig = new LobbySceneRig();
        var loading = rig.App.Popups!.InstantiatLoadingScreenPrefabs(false)!;

        // Checks half a second before the timeout and then half a second after it, so the button
        // can appear neither early nor late.
        rig.Host.RunSeconds(LoadingScreen.TimeOutSeconds - 0.5);
        Assert.False(loading.BackButton.Active);
        rig.Host.RunSeconds(1);
        Assert.True(loading.Notice.Active);
        Assert.Equal(LoadingScreen.CloseText, loading.BackButton.Label!.Text);

        rig.Host.Tap(loading.BackButton);
        Assert.Equal(0, rig.App.Popups!.getPopupCount());
        Assert.IsType<LobbyScene>(rig.Host.Scenes.Active);
    }

    [Fact]
    public void The_detail_popup_tabs_scroll_to_their_sections_and_its_play_checks_the_gems_fee()
    {
        using var rig = new LobbySceneRig();
        // Fewer gems than the fee of 10. This plays no part until the play button is tapped at the
        // end.
        rig.Data.playersData!.totalGems = 5;
        var tournament = Sample.Tournament(1, fee: 10);
        // 125400 ms is 2 minutes and 5.4 seconds, shown as 02:05; two seconds later 123.4 are left
        // and the text reads 02:03.
        tournament.time_remaining_millis = 125_400;
        rig.Deliver(LobbySceneRig.Response([tournament]));
        rig.Host.Tap(rig.Cards.CardOf(1)!.detailButton);
        var detail = Assert.IsType<TournamentDetail>(rig.App.Popups!.getCurrentPopup());
        // Opening the details already selects the template, which a refused tap on the card does
        // not do.
        Assert.Equal(1, rig.Data.templateId);
        Assert.Equal("Entry Fee <sprite name=ST_Gem_HUD>10", detail.txtFee.Text);
        Assert.Equal(("Tournament ends in", "02:05"), (detail.txtTimerPrefix.Text, detail.txtTimer.Text));
        rig.Host.RunSeconds(2);
        Assert.Equal("02:03", detail.txtTimer.Text);

        rig.Host.Tap(detail.tabs[DetailTab.Rules]);
        Assert.Equal(DetailTab.Rules, detail.Highlighted);
        // The tapped tab is highlighted at once, and isScrollEnable is off while the view travels,
        // until HighlightResume has passed.
        Assert.False(detail.isScrollEnable);
        var target = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(detail.scroll, detail.rules);
        // The scroll position is normalized to the range 0 to 1, so a full travel at
        // TabScrollSpeed takes at most 1 / TabScrollSpeed seconds.
        rig.Host.RunSeconds(1 / TournamentDetail.TabScrollSpeed + 0.05);
        Assert.Equal(target.Y, detail.scroll.NormalizedPosition.Y, 3);
        rig.Host.RunSeconds(TournamentDetail.HighlightResume);
        Assert.True(detail.isScrollEnable);

        rig.Host.Tap(detail.playButton);
        Assert.True(detail.IsDestroyed);
        Assert.IsType<InSufficientGemsPopup>(rig.App.Popups.getCurrentPopup());
        // One popup is left, so the gems popup took the place of the details and was not stacked
        // on top of them.
        Assert.Equal(1, rig.App.Popups.getPopupCount());
    }

    [Fact]
    public void A_tier_longer_than_three_games_opens_its_bonus_popup_once_not_on_every_reply()
    {
        using var rig = new LobbySceneRig();
        // Five games of ten is past the three-game tiers, so the count alone does not end the
        // tier; the stored mark for this count has to stop the repeat.
        var lobby = LobbySceneRig.Response([Sample.Tournament(1)], banners: [Sample.Banner("FREE ROLL", 5, 10)]);
        rig.Deliver(lobby);
        // Closes the popup first, since an open popup would itself keep another from opening and
        // hide a failure.
        rig.App.Popups!.HideAllPopup();
        rig.Deliver(lobby);

        Assert.Equal(0, rig.App.Popups.getPopupCount());
    }
}
