using System.Numerics;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Board;

/// <summary>
/// The dice train: a strip of dice that scrolls right to left while the game runs. An item that has left on the
/// left is moved behind the last one and given the next value the server dealt; a tap moves the puck in play.
/// </summary>
public sealed class InfiniteScroll : Node
{
    /// <summary>Layout units of the reference canvas width; the canvas scale turns them into screen units.</summary>
    public const float ReferenceWidth = 1080;

    private static readonly Color Panel = new(20, 24, 48, 150);

    private readonly ApplicationHandler app;

    public InfiniteScroll(ApplicationHandler app, int itemCount) : base("InfiniteScroll")
    {
        this.app = app;
        ClipsChildren = true;
        scrollContent = Add(new Node("scrollContent"));
        scrollContent.FillParent = true;
        randomImages = new DiceItem[itemCount];
        for (var i = 0; i < itemCount; i++)
            randomImages[i] = scrollContent.Add(new DiceItem(i, (index, item) => OnItemClick(index, item.Face, item)));
    }

    public readonly Node scrollContent;
    public float itemSpacing;
    public float outOfBoundsThreshold;
    public bool positiveDrag;
    public bool autoScrolling;
    public int autoScrollDirection = 1;
    public readonly DiceItem[] randomImages;
    public bool isRepositioning;
    public readonly List<int> availableImages = new();
    public float Moveduration;
    public float childWidth;

    /// <summary>A dice was tapped.</summary>
    public event Action? OnDecreseMove;

    /// <summary>Screen units per layout unit of the reference canvas.</summary>
    public float CanvasScale => app.Host.Screen.Width / ReferenceWidth;

    /// <summary>Lays the items in one row; each item is <paramref name="width"/> screen units wide.</summary>
    public void LayoutItems(float width)
    {
        childWidth = width;
        itemSpacing = width / 4;
        outOfBoundsThreshold = width / 2;
        var pitch = Pitch;
        for (var i = 0; i < randomImages.Length; i++)
        {
            var item = randomImages[i];
            item.Size = new Vector2(width, width);
            item.Position = new Vector2(width / 2 + itemSpacing + i * pitch, 0);
        }
    }

    // Distance between neighbouring items, the same for the first layout and for recycled items.
    private float Pitch => childWidth * app.Data.CurrentAspectRatio * 1.5f - itemSpacing;

    public void Init()
    {
        availableImages.Clear();
        for (var face = 1; face <= 6; face++) availableImages.Add(face);
        foreach (var item in randomImages) AssignRandomImageToItem(item);
        autoScrolling = false;
        Moveduration = app.Data.turnTime;
        app.Link.Track("fb_gameboard_dicetrain_load", "");
    }

    public void Activate()
    {
        app.gameManager.OnGameStateChanged += OnGameStartAction;
        app.gameManager.OnGamePauseTime += OnGamePauseTime;
    }

    protected override void OnDestroy()
    {
        app.gameManager.OnGameStateChanged -= OnGameStartAction;
        app.gameManager.OnGamePauseTime -= OnGamePauseTime;
    }

    public override void Update(double dt)
    {
        var data = app.Data;
        var state = app.gameManager.gameState;
        if (state == GameState.Started && autoScrolling)
        {
            var dx = Speed * CanvasScale * data.CurrentAspectRatio * (float)dt * autoScrollDirection;
            scrollContent.Position -= new Vector2(dx, 0);
            Recycle();
        }
        if (data.isGameEnded || state == GameState.Ended) autoScrolling = false;
    }

    /// <summary>The server's speed, or the usual one when it sent none that can be used.</summary>
    private float Speed => float.IsFinite(app.Data.DiceTrainSpeed) && app.Data.DiceTrainSpeed > 0 ? app.Data.DiceTrainSpeed : DefaultSpeed;

    public const float DefaultSpeed = 350;

    private void Recycle()
    {
        if (isRepositioning || positiveDrag) return;
        isRepositioning = true;
        var count = scrollContent.ChildCount;
        var left = (DiceItem)scrollContent.GetChild(0);
        var rightEdge = scrollContent.Position.X + left.Position.X + childWidth / 2;
        if (rightEdge < -outOfBoundsThreshold)
        {
            var right = scrollContent.GetChild(count - 1);
            left.Position = new Vector2(right.Position.X + Pitch, right.Position.Y);
            left.SiblingIndex = count - 1;
            left.Opacity = 1;
            left.Tappable = true;
            AssignRandomImageToItem(left);
        }
        isRepositioning = false;
    }

    /// <summary>Gives the item the next value of the train, and asks for more when few remain.</summary>
    public void AssignRandomImageToItem(DiceItem item)
    {
        if (availableImages.Count == 0) return;
        var data = app.Data;
        var link = app.Link;
        var train = data.diceTrainIndex ??= new List<DiceNumber>();
        // A face outside 1–6 would move the puck nowhere or backwards; such a value is dropped, not shown.
        while (train.Count > 0 && train[0].number is < 1 or > 6)
        {
            app.Data.Log.LogWarning($"dice train value {train[0].number} at index {train[0].index} is not a die face; dropped");
            train.RemoveAt(0);
        }
        if (train.Count == 0)
        {
            app.Data.Log.LogMessage("Dice train list empty");
            if (!data.isGameEnded) link.SendDiceTrainRequest();
            // Its old value was dealt already; tapping it again would be refused by the server and end the game.
            item.Face = 0;
            item.Tappable = false;
            return;
        }
        var next = train[0];
        item.values.diceNumber = next.number;
        item.values.diceIndex = next.index;
        item.Face = availableImages[next.number - 1];
        train.RemoveAt(0);
        if (!link.DiceTrainRequestOutstanding && train.Count <= 3)
        {
            link.DiceTrainRequestOutstanding = true;
            if (!data.isGameEnded) link.SendDiceTrainRequest();
        }
    }

    public void OnItemClick(int index, int face, DiceItem item)
    {
        var data = app.Data;
        var gm = app.gameManager;
        var link = app.Link;
        if (data.Totalmoves <= 0 || index < 0 || index >= randomImages.Length || gm.gameState != GameState.Started || !item.Tappable)
            return;
        if (!link.IsOnline)
        {
            link.ShowNetworkLost();
            return;
        }
        item.Tappable = false;
        item.Opacity = 0.3f;
        data.TotalScore = data.TotalScoreServer;
        var v = item.values.diceNumber;
        var x = item.values.diceIndex;
        gm.UpdateGameState(GameState.Paused);
        gm.DiceTap = true;
        gm.RaisePucksToMove(v);
        gm.IsFirstDiceTapped = true;
        if (app.Sound.isSoundPlaying("MoveFail_2")) app.Sound.Stop("MoveFail_2");
        if (!data.isGameEnded)
        {
            link.SendDiceSelection(new DiceData
            {
                index = x,
                dice_number = v,
                id = data.currentPieceIndex,
                sync_time = app.Host.Clock.MillisecondsTimestamp,
            });
        }
        OnDecreseMove?.Invoke();
        link.Track("fb_gameboard_dicetap_count_status", v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void OnGameStartAction(GameState state)
    {
        if (state == GameState.Started)
        {
            autoScrolling = true;
            autoScrollDirection = 1;
        }
        else if (state is GameState.Ended or GameState.Paused)
        {
            autoScrolling = false;
        }
    }

    /// <summary>After a reconnection the train was pruned by the server's confirmations: every item is dealt anew.</summary>
    public void OnGamePauseTime()
    {
        foreach (var item in randomImages)
        {
            item.Opacity = 1;
            item.Tappable = true;
            AssignRandomImageToItem(item);
        }
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        renderer.FillRoundedRect(rect, rect.Height * 0.3f, Panel);
    }
}
