namespace Kobrin.Engine;

/// <summary>
/// What a routine waits for before its next step. Instances are immutable, so a routine may keep one
/// (say a <c>static readonly</c> half second) and yield it again without allocating.
/// </summary>
public sealed class Wait
{
    internal enum WaitKind { Frame, Seconds, Until, Task, Routine }

    private Wait(WaitKind kind, double seconds = 0, Func<bool>? condition = null, Task? task = null, IEnumerator<Wait>? routine = null)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        PendingTask = task;
        Nested = routine;
    }

    internal WaitKind Kind { get; }
    internal double Duration { get; }
    internal Func<bool>? Condition { get; }
    internal Task? PendingTask { get; }
    internal IEnumerator<Wait>? Nested { get; }

    /// <summary>Resume on the next frame (same as <c>yield return null</c>).</summary>
    public static Wait Frame { get; } = new(WaitKind.Frame);

    /// <summary>Resume on the first frame whose frame time is at least this many seconds after the yield.</summary>
    public static Wait Seconds(double seconds)
    {
        if (double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "wait time is not a number");
        return new(WaitKind.Seconds, Math.Max(0, seconds));
    }

    /// <summary>Resume on the first later frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) =>
        new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume on the first frame after the task has finished, however it finished.</summary>
    public static Wait For(Task task) =>
        new(WaitKind.Task, task: task ?? throw new ArgumentNullException(nameof(task)));

    /// <summary>Run another routine to its end inside this one, then resume.</summary>
    public static Wait For(IEnumerator<Wait> routine) =>
        new(WaitKind.Routine, routine: routine ?? throw new ArgumentNullException(nameof(routine)));
}
