namespace Gloam.Engine;

/// <summary>
/// The mark that ends the scheduler's list of behaviours gathered for a phase, and that a step switching some
/// behaviour puts right after itself, so that the phase's loop needs no other test to know when to stop.
/// Never attached to an object, and not named by level data (it has no public constructor).
/// </summary>
sealed class PhaseStop : GameBehaviour
{
    public static readonly PhaseStop Mark = new();

    PhaseStop() { }
}
