/*
 * Edits fields of the shared GameData through a column of text inputs and then loads the game
 * scene. The constructor declares one row per value, pairing an input with a reader and a writer,
 * and Open fills the inputs through the readers. Nothing reaches GameData while the user types:
 * OnStart runs the writers in row order, then destroys the screen and loads the game. Writers
 * report failure by returning false, so one unreadable input does not stop the rows after it.
 */
using System.Globalization;
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;

namespace Kobrin.Client.GameScreen;

/// <summary>
/// The developer tuning screen: the board's scoring, timing and budget values, edited in memory for the games
/// of this run. Reached only with the desktop program's --dev-settings flag.
/// </summary>
public sealed class SettingsScreenUI : Node
{
    public const string BooleanWarning = "Invalid value for MoveReduceByMoveTimer. Please enter true or false.";

    private readonly KobrinApp app;
    /// <summary>
    /// Order matters: it sets each row's place on the screen, and Open takes the last entry to be
    /// the boolean one.
    /// </summary>
    private readonly List<(string Name, InputField Input, Func<GameData, string> Read, Func<GameData, string, bool> Write)> rows = [];

    public SettingsScreenUI(KobrinApp app) : base("SettingsScreenUI")
    {
        this.app = app;
        FillParent = true;
        RaycastTarget = true;
        Row("redScoreInput", d => Text(d.blueScoreValue), (d, t) => Int(t, v => d.blueScoreValue = v));
        Row("greenScoreInput", d => Text(d.greenScoreValue), (d, t) => Int(t, v => d.greenScoreValue = v));
        Row("yellowScoreInput", d => Text(d.yellowScoreValue), (d, t) => Int(t, v => d.yellowScoreValue = v));
        Row("homeScoreInput", d => Text(d.homeScoreValue), (d, t) => Int(t, v => d.homeScoreValue = v));
        Row("PerMoveScoreInput", d => Text(d.perStepScore), (d, t) => Int(t, v => d.perStepScore = v));
        Row("totalTimeInput", d => Text(d.gameTime), (d, t) => Number(t, v => d.gameTime = v));
        Row("powerBarDurationInput", d => Text(d.turnTime), (d, t) => Number(t, v => d.turnTime = v));
        Row("TotalSpawnNumber", d => Text(d.totalpiecespawned), (d, t) => Int(t, v => d.totalpiecespawned = v));
        Row("AdditionalpuckSpawnNumber", d => Text(d.AdditionalpuckSpawned), (d, t) => Int(t, v => d.AdditionalpuckSpawned = v));
        Row("DiceTrainSpeed", d => Text(d.DiceTrainSpeed), (d, t) => Number(t, v => d.DiceTrainSpeed = v));
        Row("TotalMoves", d => Text(d.Totalmoves), (d, t) => Int(t, v => d.Totalmoves = v));
        // Must stay the last row, because Open checks rows[^1] as a boolean. TryParse ignores
        // case, so "TRUE" is accepted.
        Row("MoveReduceByMoveTimer", d => d.MoveReduceByMoveTimer ? "true" : "false", (d, t) =>
        {
            if (!bool.TryParse(t, out var value))
            {
                app.Log.LogWarning(BooleanWarning);
                return false;
            }
            d.MoveReduceByMoveTimer = value;
            return true;
        });
        // Added after the rows, and Open comes last because it needs every row in place.
        startButton = Add(Ui.Primary("StartButton", "START").At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(320, 72)));
        startButton.OnClick += OnStart;
        Open();
    }

    public readonly Button startButton;

    /// <summary>
    /// Throws when no row has the name; the match is case-sensitive.
    /// </summary>
    public InputField Input(string name) => rows.First(r => r.Name == name).Input;

    /// <summary>Each input shows its field; the boolean one is checked as it is shown.</summary>
    public void Open()
    {
        foreach (var row in rows)
            row.Input.Text = row.Read(app.Data);
        var last = rows[^1].Input;
        if (bool.TryParse(last.Text, out var value))
            last.Text = value ? "true" : "false";
        else
            app.Log.LogWarning(BooleanWarning);
    }

    /// <summary>Keeps every readable input in its field (a value that does not read keeps the old one) and opens the game.</summary>
    public void OnStart()
    {
        // Values are stored one at a time with no rollback, so the rows that parse are kept even
        // when others fail.
        app.Log.LogMessage("Start button clicked");
        foreach (var row in rows)
            if (!row.Write(app.Data, row.Input.Text.Trim()))
                app.Log.LogWarning("the value of " + row.Name + " is not a number and was not kept");
        Destroy();
        app.SceneHandler.LoadScene(SceneNames.Game, 0.5f, 0);
    }

    private void Row(string name, Func<GameData, string> read, Func<GameData, string, bool> write)
    {
        // The count is read before this row is added, so the first row sits at 40 and the twelfth
        // at 40 + 11 * 64 = 744. Rows are 52 high, which leaves 12 between them.
        var y = 40 + rows.Count * 64;
        Add(Ui.Text(name + "Label", name, 22, Color.White, TextAlign.Left).At(Vector2.Zero, new Vector2(24, y), new Vector2(300, 52)));
        var input = Add(new InputField(name) { FontSize = 24 }.At(Vector2.Zero, new Vector2(330, y), new Vector2(180, 52)));
        rows.Add((name, input, read, write));
    }

    /// <summary>
    /// Uses the same invariant culture as the parsers, so 0.5 is shown and read back with a point
    /// in any locale.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool Int(string text, Action<int> keep)
    {
        // Accepts a sign but no decimal point, so "12.5" fails; keep is not called then and the
        // field stays as it was.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return false;
        keep(value);
        return true;
    }

    private static bool Number(string text, Action<float> keep)
    {
        // "NaN" and infinities can parse as floats, so the finite test keeps them out of the
        // timing values.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value)) return false;
        keep(value);
        return true;
    }

    public override void Draw(IRenderer renderer) => renderer.FillRect(WorldRect, new Color(20, 14, 48, 240));
}
