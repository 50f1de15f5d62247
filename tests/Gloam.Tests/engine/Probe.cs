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
    /// <summary>A step ("physics", "frame" or "after") in which this probe throws, every time.</summary>
    public string failIn = "";
    /// <summary>
    /// Something this probe does once, in its next frame step: "disable X", "enable X", "destroy X", "deactivate X"
    /// or "add X" (a new probe labelled X on this probe's object), X naming an object or, for the new probe, a label;
    /// several, as "disable C,D", one after the other.
    /// </summary>
    public string onceInFrame = "";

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
        if (onceInFrame != "") DoOnce();
        if (failInFrame) throw new InvalidOperationException("boom");
        FailIn("frame");
    }
    protected internal override void OnAfterFrame()
    {
        Note("after");
        FailIn("after");
    }
    protected internal override void OnPhysicsStep()
    {
        Note("physics");
        FailIn("physics");
    }

    void FailIn(string step)
    {
        if (failIn == step) throw new InvalidOperationException("boom in " + step);
    }

    void DoOnce()
    {
        var (verb, targets) = (onceInFrame.Split(' ')[0], onceInFrame.Split(' ')[1].Split(','));
        onceInFrame = "";
        foreach (var target in targets)
        {
            switch (verb)
            {
                case "add": Object.AddComponent(new Probe { label = target }); break;
                case "disable": Level.Find(target)!.GetComponent<Probe>()!.Enabled = false; break;
                case "enable": Level.Find(target)!.GetComponent<Probe>()!.Enabled = true; break;
                case "destroy": Level.Find(target)!.Destroy(); break;
                case "deactivate": Level.Find(target)!.SetActive(false); break;
                default: throw new ArgumentException("no such probe action: " + verb);
            }
        }
    }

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
