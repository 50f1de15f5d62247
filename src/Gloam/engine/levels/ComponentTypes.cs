/*
 * Maps simple class names to component types and lists the fields of each type that level data may
 * set. The map starts with the engine's own assembly, and AddAssembly extends it by replacing it
 * with a larger copy. LevelFields works out a type's fields on first request and caches them.
 */
using System.Reflection;

namespace Gloam.Engine.Levels;

/// <summary>The component classes the level data may name, by their simple class name.</summary>
public static class ComponentTypes
{
    static readonly object gate = new();
    /// <summary>
    /// Has to stay above byName: static initializers run in textual order, and Scan already adds to
    /// this set.
    /// </summary>
    static readonly HashSet<Assembly> scanned = new();
    static Dictionary<string, Type> byName = Scan(typeof(Component).Assembly, new Dictionary<string, Type>(StringComparer.Ordinal));

    static Dictionary<string, Type> Scan(Assembly assembly, Dictionary<string, Type> map)
    {
        scanned.Add(assembly);
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            // Level data gives no namespace, so two classes with one simple name could not be told
            // apart.
            if (map.TryGetValue(t.Name, out var other))
                throw new InvalidOperationException($"two component classes are named {t.Name}: {other.FullName} and {t.FullName}");
            map[t.Name] = t;
        }
        return map;
    }

    /// <summary>Lets level data name the component classes of another assembly (tools, tests).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (gate)
        {
            if (scanned.Contains(assembly)) return;
            // Fills a copy and then swaps it in, because Find and Names read byName without the
            // lock.
            byName = Scan(assembly, new Dictionary<string, Type>(byName, StringComparer.Ordinal));
        }
    }

    public static Type? Find(string name) => byName.TryGetValue(name, out var t) ? t : null;

    public static IEnumerable<string> Names => byName.Keys;

    /// <summary>The fields of a class that the level data may set, by name.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> LevelFields(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // Goes from the class up to its bases, one level at a time, since reflection does not
        // return a base's private fields from the derived type.
        for (var k = type; k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || map.ContainsKey(f.Name)) continue;
                // LevelData wins: a field carrying both attributes is settable.
                bool settable = (f.IsPublic && f.GetCustomAttribute<RuntimeOnlyAttribute>() == null) || f.GetCustomAttribute<LevelDataAttribute>() != null;
                if (settable) map[f.Name] = f;
            }
        return map;
    });

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> fieldCache = new();
}
