/*
 * Compares two sets of level names for a chapter: those the catalog holds and those the select
 * screen's JSON hands to its level-opening operations. The screen is read as plain data without an
 * engine, and Bindings gathers its operations from wherever they sit in the tree.
 */
using System.Text.Json.Nodes;
using Gloam.Engine;
using Gloam.Engine.Levels;

namespace Gloam.Tests.Content;

/// <summary>Each chapter's select screen offers exactly the levels of that chapter that exist, and nothing else.</summary>
public class LevelSelectScreenTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_chapter_screen_has_a_button_for_each_of_its_levels_and_no_other(int chapter)
    {
        var content = LevelCatalog.FindContentRoot();
        var catalog = LevelCatalog.Load(content);
        // For chapter 2 the prefix is c2_, which takes c2_phone but not chapter2_select.
        var levels = catalog.Levels.Select(l => l.Name).Where(n => n.StartsWith($"c{chapter}_", StringComparison.Ordinal)).ToHashSet();
        var screen = LevelJson.ReadFile(Path.Combine(content, "levels", $"chapter{chapter}_select.json"), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        // The free walk dorran_explore is left out because it lacks the chapter prefix and would
        // count as a surplus button.
        var offered = Bindings(screen).Where(b => ((string?)b["op"])?.StartsWith("LevelSelect", StringComparison.Ordinal) == true)
            .Select(b => (string?)b["arg"]).OfType<string>().Where(a => a != "dorran_explore").ToHashSet();
        Assert.Equal(levels.OrderBy(n => n, StringComparer.Ordinal), offered.OrderBy(n => n, StringComparer.Ordinal));
    }

    /// <summary>
    /// An object with an op is yielded and still searched, so nested bindings are found too; plain
    /// values and null end the descent.
    /// </summary>
    static IEnumerable<JsonObject> Bindings(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["op"] != null) yield return o;
                foreach (var kv in o)
                    foreach (var b in Bindings(kv.Value)) yield return b;
                break;
            case JsonArray a:
                foreach (var item in a)
                    foreach (var b in Bindings(item)) yield return b;
                break;
        }
    }
}
