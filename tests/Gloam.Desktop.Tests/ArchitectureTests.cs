using System.Reflection;
using Gloam.Desktop.Tests.Support;
using Gloam.Engine;

namespace Gloam.Desktop.Tests;

/// <summary>The walls between the layers: see docs/architecture.md.</summary>
public class ArchitectureTests
{
    static readonly Assembly Game = typeof(GameEngine).Assembly;
    static readonly Assembly FrontEnd = typeof(DesktopGame).Assembly;

    static bool InEngine(Type t) => t.Namespace is { } ns && (ns == "Gloam.Engine" || ns.StartsWith("Gloam.Engine.", StringComparison.Ordinal));

    /// <summary>What the engine may use besides itself: the sound synthesis, which makes its clips.</summary>
    static bool EngineMayUse(Type t) => InEngine(t) || t.Namespace is "Gloam.Audio" or "Gloam.Audio.Synthesis";

    /// <summary>
    /// The front end's only ways into the game outside the engine: starting it (and checking where its
    /// screenshot goes), the designer's live reload, the menus' keyboard focus, the sound captions, the sound
    /// bank it plays, and the player's motor, whose presence shows the on-screen "Use" button.
    /// </summary>
    static readonly string[] FrontEndEntries =
    {
        "Gloam.Tools.CommandLine",
        "Gloam.Tools.WindowOptions",
        "Gloam.Tools.ScriptedRun",
        "Gloam.Tools.OutputFile",
        "Gloam.Tools.CrashReport",
        "Gloam.Tools.SessionRecorder",
        "Gloam.Tools.CommandArguments",
        "Gloam.Tools.LiveReload",
        "Gloam.Menus.MenuFocus",
        "Gloam.Captions.Caption",
        "Gloam.Captions.CaptionFeed",
        "Gloam.Services.GameServices",
        "Gloam.Audio.SoundBank",
        "Gloam.Audio.SoundLibrary",
        "Gloam.Audio.SynthesizedSound",
        "Gloam.Audio.WavFile",
        "Gloam.Kit.PlayerMotor",
    };

    /// <summary>Helpers the compiler adds to an assembly (string switches, constant arrays) belong to no layer.</summary>
    static bool CompilerMade(Type t) => t.Namespace == null && t.Name.StartsWith('<');

    static void AssertNoUses(IEnumerable<Type> from, Func<Type, bool> allowed)
    {
        var uses = from.SelectMany(t => TypeReferences.Of(t).Where(r => r.Assembly == Game && !CompilerMade(r) && !allowed(r)).Select(r => $"{t.FullName} uses {r.FullName}"))
            .Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(uses.Count == 0, "uses across the wall:\n" + string.Join("\n", uses));
    }

    [Fact]
    public void The_engine_names_nothing_of_the_game_above_it()
    {
        AssertNoUses(Game.GetTypes().Where(InEngine), EngineMayUse);
    }

    [Fact]
    public void The_game_assembly_references_no_raylib()
    {
        Assert.DoesNotContain(Game.GetReferencedAssemblies(), a => a.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(FrontEnd.GetReferencedAssemblies(), a => a.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase)); // the check can see one
    }

    [Fact]
    public void The_front_end_reaches_the_game_only_through_the_engine_and_its_named_entries()
    {
        AssertNoUses(FrontEnd.GetTypes(), t => InEngine(t) || FrontEndEntries.Contains(t.FullName));
    }

    [Fact]
    public void The_reference_reader_sees_uses_inside_method_bodies_and_lambdas()
    {
        // A fixture that names a game type only inside code: the front end's window requests are read in a method body.
        var desktopInput = TypeReferences.Of(typeof(Gloam.Desktop.Input.DesktopInput));
        Assert.Contains(typeof(WindowRequests), desktopInput);
        var all = FrontEnd.GetTypes().SelectMany(TypeReferences.Of).ToHashSet();
        Assert.Contains(typeof(Gloam.Tools.CommandLine), all); // only called from Program's Main
    }
}
