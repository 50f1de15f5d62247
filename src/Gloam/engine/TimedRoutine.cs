namespace Gloam.Engine;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    public readonly float Seconds;
    Wait(float seconds) => Seconds = seconds;

    /// <summary>Waits a number of seconds of scaled game time.</summary>
    public static Wait ForSeconds(float seconds) => new(seconds);

    /// <summary>Waits until the next frame.</summary>
    public static Wait NextFrame => new(0f);
}

/// <summary>
/// A resumable routine of a behaviour: its steps are an iterator that yields waits. It runs at once,
/// inside the call that starts it, up to its first wait, and resumes after the frame's per-frame steps.
/// </summary>
public sealed class TimedRoutine
{
    internal readonly IEnumerator<Wait> Steps;
    internal double ResumeAt;
    internal long LastStepFrame;

    internal TimedRoutine(GameBehaviour owner, IEnumerator<Wait> steps, string name)
    {
        Owner = owner;
        Steps = steps;
        Name = name;
    }

    public GameBehaviour Owner { get; }
    public string Name { get; }
    public bool IsDone { get; private set; }

    internal void End()
    {
        if (IsDone) return;
        IsDone = true;
        try { Steps.Dispose(); } catch (Exception) { /* a routine's cleanup has nothing left to protect */ }
    }
}
