namespace Tornvik.Platform.Tasks;

/// <summary>What a task yields to say when it wants to run again.</summary>
public readonly struct Wait : IEquatable<Wait>
{
    private Wait(WaitKind kind, double seconds, TaskHandle? task)
    {
        Kind = kind;
        Duration = seconds;
        Task = task;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>The kind of wait.</summary>
    public WaitKind Kind { get; }

    /// <summary>Seconds of scaled frame time to wait, for <see cref="WaitKind.Seconds"/>.</summary>
    public double Duration { get; }

    /// <summary>The task waited for, for <see cref="WaitKind.Task"/>.</summary>
    public TaskHandle? Task { get; }

    /// <summary>Resume on the first later frame whose frame time has reached now plus <paramref name="seconds"/>.</summary>
    public static Wait Seconds(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A wait needs a number of seconds.");
        }

        return new Wait(WaitKind.Seconds, seconds, null);
    }

    /// <summary>Resume on the first later frame at which <paramref name="task"/> has ended.</summary>
    public static Wait For(TaskHandle task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new Wait(WaitKind.Task, 0, task);
    }

    /// <inheritdoc/>
    public bool Equals(Wait other) => Kind == other.Kind && Duration.Equals(other.Duration) && ReferenceEquals(Task, other.Task);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Wait other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Kind, Duration);

    /// <summary>Value equality.</summary>
    public static bool operator ==(Wait left, Wait right) => left.Equals(right);

    /// <summary>Value inequality.</summary>
    public static bool operator !=(Wait left, Wait right) => !left.Equals(right);
}

/// <summary>Kinds of <see cref="Wait"/>.</summary>
public enum WaitKind
{
    /// <summary>One frame.</summary>
    Frame,

    /// <summary>A number of seconds of frame time.</summary>
    Seconds,

    /// <summary>Until another task has ended.</summary>
    Task,
}
