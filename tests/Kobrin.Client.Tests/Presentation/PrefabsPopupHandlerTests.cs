/*
 * Tests the per-scene popup handler: opening by type, searching the stack, closing by back key or
 * by call, and changing scenes. Most tests start from PopupStage, which has already run the
 * handler's first frame, and then compare the stack with the popups they opened. Popups are
 * recognised by their node names, which carry a "(Clone)" suffix. Two tests avoid PopupStage's
 * constructor to examine a handler before its first frame and one requested before any scene.
 */
using Kobrin.Client.Presentation;
using Kobrin.Engine;

namespace Kobrin.Client.Tests.Presentation;

public class PrefabsPopupHandlerTests
{
    [Fact]
    public void A_popup_opens_as_a_named_copy_under_the_handler_and_on_top_of_the_stack()
    {
        var stage = new PopupStage();
        var first = stage.Plain();
        var loading = stage.Loading();

        Assert.Equal("PR_Popup_Plain(Clone)", first.Name);
        Assert.Same(stage.Handler, first.Parent);
        Assert.Same(loading, stage.Handler.getCurrentPopup());
        Assert.Equal(2, stage.Handler.getPopupCount());
        Assert.Same(first, stage.Handler.checkPopupExistInStack("Plain"));
        // The search matches part of a name and respects case: "Plain" is found inside
        // "PR_Popup_Plain(Clone)", but "plain" is not.
        Assert.Null(stage.Handler.checkPopupExistInStack("plain"));
    }

    [Fact]
    public void Look_ups_find_the_topmost_match()
    {
        var stage = new PopupStage();
        stage.Plain();
        var upper = stage.Plain();

        // Both copies contain "PR_Popup", so getting the upper one shows that the search starts at
        // the top.
        Assert.Same(upper, stage.Handler.checkPopupExistInStack("PR_Popup"));
    }

    [Fact]
    public void Opening_a_popup_without_a_template_opens_nothing()
    {
        var stage = new PopupStage();
        stage.Handler.popupsHolder = new PopupsHolder();

        Assert.Null(stage.Handler.OpenPopup<PopupStage.PlainPopup>(playSound: true));
        Assert.Equal(0, stage.Handler.getPopupCount());
        // A sound was asked for, yet none plays because no popup was created.
        Assert.Empty(stage.Host.RecordedAudio.PlayedSounds);
    }

    [Fact]
    public void The_opening_pattern_plays_the_sound_and_sets_up_before_or_after_the_push()
    {
        var stage = new PopupStage();
        // Starting at -1 tells a callback that never ran from one that saw an empty stack.
        int countAtSetUp = -1;
        stage.Handler.OpenPopup<PopupStage.PlainPopup>(playSound: true, setUp: _ => countAtSetUp = stage.Handler.getPopupCount());
        Assert.Equal(0, countAtSetUp);
        stage.Handler.OpenPopup<PopupStage.LoadingPopup>(playSound: false, setUp: _ => countAtSetUp = stage.Handler.getPopupCount(), pushBeforeSetUp: true);
        // One popup was already open and the second is pushed before its setup runs, so the
        // callback counts 2. In the default order above, the callback saw 0.
        Assert.Equal(2, countAtSetUp);

        Assert.Equal(["PopupOpen"], stage.Host.RecordedAudio.PlayedSounds);
    }

    [Theory]
    [InlineData("NetworkLost")]
    [InlineData("GameScore")]
    [InlineData("PR_Leader_Board_Screen")]
    [InlineData("UpdateAvailable")]
    [InlineData("Popup_Timeup")]
    [InlineData("GameHistory")]
    [InlineData("UniversalMessages")]
    [InlineData("PR_Popup_General_Messages")]
    public void The_back_key_leaves_a_popup_the_app_closes_itself(string template)
    {
        var stage = new PopupStage();
        stage.Loading();
        // A plain Node with the right name is enough, so the exemption from the back key depends
        // on the name and not on the type.
        stage.Handler.AddPopupInStack(stage.Handler.Add(new Node(template + PopupTemplate.CloneSuffix)), false);

        stage.Host.PressBack();

        // The loading popup underneath matters: had the back key worked, it could have been closed
        // along with the top one, but both remain.
        Assert.Equal(2, stage.Handler.getPopupCount());
    }

    [Fact]
    public void The_back_key_closes_a_popup_together_with_the_loading_popup_under_it()
    {
        var stage = new PopupStage();
        var below = stage.Plain();
        var loading = stage.Loading();
        var top = stage.Plain();

        // The stack is plain, loading, plain from the bottom up. One press removes the upper two,
        // leaving the ordinary popup below.
        stage.Host.PressBack();

        Assert.True(top.IsDestroyed);
        Assert.True(loading.IsDestroyed);
        Assert.False(below.IsDestroyed);
        Assert.Same(below, stage.Handler.getCurrentPopup());
    }

    [Fact]
    public void The_back_key_closes_only_the_top_popup_over_an_ordinary_one_and_nothing_on_an_empty_stack()
    {
        var stage = new PopupStage();
        // With an empty stack the key press must pass without an exception or a change in the
        // count.
        stage.Host.PressBack();
        Assert.Equal(0, stage.Handler.getPopupCount());

        var below = stage.Plain();
        stage.Plain();
        stage.Host.PressBack();

        Assert.Equal([below.Name], stage.StackNames());
    }

    [Fact]
    public void Closing_an_inactive_popup_drops_it_from_the_stack_without_destroying_it()
    {
        var stage = new PopupStage();
        var hidden = stage.Plain();
        hidden.Active = false;

        stage.Handler.HidePopup();
        // The first call already emptied the stack, so this one checks that closing with nothing
        // open is harmless to the count.
        stage.Handler.HidePopup();

        Assert.False(hidden.IsDestroyed);
        Assert.Equal(0, stage.Handler.getPopupCount());
    }

    [Fact]
    public void HideAllPopup_destroys_every_open_popup_inactive_ones_too_and_hides_the_overlay()
    {
        var stage = new PopupStage();
        var overlay = stage.Handler.Add(new Node("Overlay"));
        stage.Handler.background = overlay;
        var popups = new Node[] { stage.Plain(), stage.Loading(), stage.Plain() };
        // HidePopup leaves an inactive popup undestroyed, whereas HideAllPopup must destroy it
        // too. This one is hidden to cover that difference.
        popups[1].Active = false;
        // Passing isBackground: true is what turns the overlay on, so that its later hiding can be
        // observed.
        stage.Handler.AddPopupInStack(stage.Handler.Add(new Node("Dimmed")), isBackground: true);
        Assert.True(overlay.Active);

        stage.Handler.HideAllPopup();

        Assert.All(popups, p => Assert.True(p.IsDestroyed));
        Assert.Equal(0, stage.Handler.getPopupCount());
        Assert.False(overlay.Active);
    }

    [Fact]
    public void The_network_lost_popup_opens_once_and_in_the_form_asked_for()
    {
        var stage = new PopupStage();

        stage.Handler.ShowNetworkLostPopup(false);
        // The second call reuses the open popup and switches it to the connecting form, so the
        // stack holds one NetworkLost with IsConnecting true.
        stage.Handler.ShowNetworkLostPopup(true);

        var open = stage.Handler.stackPopupos!.OfType<NetworkLost>().ToList();
        Assert.Single(open);
        Assert.True(open[0].IsConnecting);
        Assert.Equal("NetworkLost(Clone)", open[0].Name);
    }

    [Fact]
    public void Before_its_first_frame_the_handler_reads_as_empty_and_opens_no_network_lost_popup()
    {
        // The scene is built without being loaded into a host, so no frame has run. The handler is
        // the scene's first child because Build adds nothing else.
        var handler = (PrefabsPopupHandler)PopupStage.Build().Children[0];

        Assert.Equal(0, handler.getPopupCount());
        Assert.Null(handler.getCurrentPopup());
        Assert.Null(handler.checkPopupExistInStack("NetworkLost"));
        Assert.Null(handler.InstantiateNetworkLostPrefab(true));
        // Neither call has an assertion after it; the test passes as long as they do not throw
        // without a stack.
        handler.HidePopup();
        handler.HideAllPopup();
    }

    [Fact]
    public void Each_scene_has_its_own_handler_and_an_empty_stack()
    {
        var stage = new PopupStage();
        var first = stage.Handler;
        stage.Plain();

        // Loading another scene destroys the old handler with its popups, and the frame that
        // follows readies the new one.
        stage.Host.LoadScene("Next");
        stage.Host.Frame();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, stage.Handler);
        Assert.Same(stage.Host.Scenes.Active, stage.Handler.Parent);
        Assert.Equal(0, stage.Handler.getPopupCount());
    }

    [Fact]
    public void A_socket_thread_hands_popup_work_to_the_main_thread_for_the_next_frame()
    {
        var stage = new PopupStage();
        int mainThread = Environment.CurrentManagedThreadId, ranOn = -1;
        var socket = new Thread(() => stage.Host.Dispatcher.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            stage.Handler.ShowNetworkLostPopup(true);
        }));
        socket.Start();
        // Joining makes sure the work has been posted before the count is read. The count of 0
        // then shows that Post queues the work instead of running it on the socket thread.
        socket.Join();
        Assert.Equal(0, stage.Handler.getPopupCount());

        stage.Host.Frame();

        Assert.Equal(mainThread, ranOn);
        Assert.NotNull(stage.Handler.checkPopupExistInStack(PrefabsPopupHandler.NetworkLostName));
    }

    [Fact]
    public void A_handler_asked_for_before_any_scene_does_not_displace_the_first_scene_s_own()
    {
        var host = new Kobrin.Engine.Headless.HeadlessHost();
        // No scene exists yet, so this handler cannot be the one that Build adds. Once the scene
        // is loaded, Instance must return the scene's own.
        var early = PrefabsPopupHandler.Instance(host);
        host.Scenes.Register("Stage", PopupStage.Build);

        var scene = host.LoadScene("Stage");
        host.Frame();

        var own = scene.FindDeep<PrefabsPopupHandler>();
        Assert.NotNull(own);
        Assert.False(own.IsDestroyed);
        Assert.Same(own, PrefabsPopupHandler.Instance(host));
        Assert.NotSame(early, own);
    }
}
