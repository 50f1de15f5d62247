/*
 * Loads the catalog's levels one after another in a single engine, gathers the exact types of
 * their components, and reports the public, concrete behaviour classes of the game's namespaces
 * that never turned up.
 */
using Gloam.Engine;

namespace Gloam.Tests.Content;

/// <summary>Every behaviour the game has is part of some shipped level: nothing is written only to sit unused.</summary>
public class EveryBehaviourInPlayTests
{
    /// <summary>
    /// Namespaces are matched whole, so behaviours in a nested or new one go unchecked until it is
    /// added here.
    /// </summary>
    static readonly string[] GameNamespaces = { "Gloam.Objectives", "Gloam.Interaction", "Gloam.Story", "Gloam.View", "Gloam.Flow" };

    [Fact]
    public void Every_behaviour_class_is_a_component_of_a_shipped_level()
    {
        var engine = new GameEngine(new EngineOptions { InMemoryStore = true });
        var used = new HashSet<Type>();
        foreach (var level in engine.Levels.Catalog.Levels)
        {
            engine.LoadLevelNow(level.Name);
            // No tick follows the load, so a behaviour added only during play would be reported as
            // unused.
            foreach (var o in engine.Scene.AllObjects())
                foreach (var c in o.Components) used.Add(c.GetType());
        }
        var unused = typeof(GameBehaviour).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(GameBehaviour)) && !t.IsAbstract && t.IsPublic && GameNamespaces.Contains(t.Namespace))
            .Where(t => !used.Contains(t))
            .Select(t => t.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(unused.Count == 0, $"{unused.Count} behaviour classes are in no level: {string.Join(", ", unused)}");
    }
}
