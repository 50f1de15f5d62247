using Gloam.Engine;

namespace Gloam.Tests.Engine;

/// <summary>A behaviour that writes every hook it receives into a shared journal, for ordering tests.</summary>
public sealed class Probe : GameBehaviour
{
    public string label = "";
    public bool failInFrame;
    /// <summary>An object whose probe this one switches on or off in its frame step (after failing, if it fails).</summary>
    public string switchInFrame = "";
    public float routineWait = -1f;

    public static List<string> Journal(GameEngine e) => e.Service<ProbeJournal>().Lines;

    void Note(string what) => Engine.Service<ProbeJournal>().Lines.Add($"{label}:{what}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnFirstFrame()
    {
        Note("first");
        if (routineWait >= 0) StartRoutine(Waiting());
    }
    protected internal override void OnFrame()
    {
        Note("frame");
        if (switchInFrame != "" && Level.Find(switchInFrame)?.GetComponent<Probe>() is { } other) other.Enabled = !other.Enabled;
        if (failInFrame) throw new InvalidOperationException("boom");
    }
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnTriggerEnter(CollisionVolume other) => Note("enter " + other.Object.Name);
    protected internal override void OnTriggerStay(CollisionVolume other) => Note("stay " + other.Object.Name);
    protected internal override void OnTriggerExit(CollisionVolume other) => Note("exit " + other.Object.Name);

    IEnumerator<Wait> Waiting()
    {
        Note("routine start");
        yield return Wait.ForSeconds(routineWait);
        Note("routine resumed");
    }

    public void Ping() => Note("ping");
}

public sealed class ProbeJournal
{
    public List<string> Lines { get; } = new();
}
