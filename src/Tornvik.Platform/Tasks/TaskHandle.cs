using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Tasks;

/// <summary>A running cooperative task; stop it, or ask whether it is still running.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(Component owner, IEnumerator<Wait> routine, string name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
    }

    /// <summary>The component that started the task; the task ends when it is destroyed.</summary>
    public Component Owner { get; }

    /// <summary>A name for logs: the iterator's type name.</summary>
    public string Name { get; }

    /// <summary>True until the iterator finishes, throws, is stopped or its owner is destroyed.</summary>
    public bool IsRunning { get; private set; } = true;

    internal IEnumerator<Wait> Routine { get; }

    internal Wait Current { get; set; }

    internal long ResumeAtTicks { get; set; }

    internal long ResumeAfterFrame { get; set; }

    internal void End()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Routine.Dispose();
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({(IsRunning ? "running" : "ended")})";
}
