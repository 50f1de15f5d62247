using System.Collections.Concurrent;
using System.Reflection;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// The kit's own use action: pressing "Use" while looking at a thing tagged "Usable" within reach calls the
/// operation <c>PickUpItem</c> of every behaviour on that thing, passing the player's object to those that take it.
/// While such a thing is in view the hand icon shows instead of the crosshair.
/// </summary>
public sealed class PlayerUse : GameBehaviour
{
    public float reach = 2f;
    public SceneObject? handIconObject;
    public SceneObject? Crosshair;

    static readonly ConcurrentDictionary<Type, MethodInfo?> pickUpOperations = new();
    readonly List<GameBehaviour> behaviours = new();

    /// <summary>Uses that reached a "Usable" thing so far.</summary>
    public int Uses { get; private set; }

    protected internal override void OnFrame()
    {
        if (!Physics.Raycast(Object.Position, Object.Forward, reach, out var hit) || hit.Tag != "Usable") return;
        handIconObject?.SetActive(true);
        Crosshair?.SetActive(false);
        if (!Input.GetButtonDown("Use") || Clock.DeltaTime <= 0) return;
        Uses++;
        var user = PlayerKit.FindPlayer(Level)?.Object ?? Object;
        behaviours.Clear();
        hit.Object.GetComponents(behaviours);
        foreach (var b in behaviours)
        {
            if (PickUpOperation(b.GetType()) is not { } op) continue;
            try { op.Invoke(b, op.GetParameters().Length == 1 ? new object[] { user } : null); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    /// <summary>A behaviour class's public PickUpItem taking the user's object or nothing.</summary>
    static MethodInfo? PickUpOperation(Type type) => pickUpOperations.GetOrAdd(type, static t =>
    {
        MethodInfo? none = null;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != "PickUpItem" || m.ReturnType != typeof(void)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType == typeof(SceneObject)) return m;
            if (ps.Length == 0) none = m;
        }
        return none;
    });
}
