using System.Globalization;

namespace Kobrin.Client.GameScreen;

/// <summary>How the score display rolls from one score to the next, and how a score fills its digit cells.</summary>
public static class ScoreRoll
{
    public const int Cells = 4;

    /// <summary>
    /// The roll that turns exactly the digits that change: with equal lengths, the digits from the first one that
    /// differs; otherwise (or with nothing changed) as many as the new score has, the display having four at most.
    /// </summary>
    public static string For(int oldScore, int newScore)
    {
        var before = Digits(oldScore);
        var after = Digits(newScore);
        if (before.Length == after.Length)
            for (var i = 0; i < after.Length; i++)
                if (before[i] != after[i])
                    return Name(after.Length - i);
        return Name(newScore < 10 ? 1 : newScore < 100 ? 2 : newScore < 1000 ? 3 : 4);
    }

    private static string Name(int digits) => "AN_Score_" + Math.Min(digits, Cells).ToString(CultureInfo.InvariantCulture) + "-Digit";

    /// <summary>Writes the score's digits right-aligned (units into element 0); cells beyond its length keep their text.</summary>
    public static void Write(string[] cells, int score)
    {
        var digits = Digits(score);
        for (var i = 0; i < digits.Length && i < cells.Length; i++)
            cells[i] = digits[digits.Length - 1 - i].ToString();
    }

    /// <summary>Whether a cell is a leading zero, drawn dimmed: only on a display wide enough for the whole score.</summary>
    public static bool IsDimmed(string[] cells, int cell, int score)
    {
        var length = Digits(score).Length;
        return length <= Cells && cell >= length && cells[cell] == "0";
    }

    /// <summary>The result popup's rank cells: the score's digits right-aligned, the rest empty; none fit five or more.</summary>
    public static void WriteRank(string[] cells, int score)
    {
        Array.Fill(cells, "");
        var digits = Digits(score);
        if (digits.Length > cells.Length)
            return;
        for (var i = 0; i < digits.Length; i++)
            cells[cells.Length - digits.Length + i] = digits[i].ToString();
    }

    private static string Digits(int score) => Math.Max(0, score).ToString(CultureInfo.InvariantCulture);
}
