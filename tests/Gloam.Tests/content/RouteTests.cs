using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Tests.Content;

/// <summary>
/// Every level is proven playable by its route: walked from the level's start with scripted input alone, it
/// reaches the level's way out, stores the progress and loads the next level. And the whole game plays through,
/// from the main menu to the end of the last chapter, on the routes one after another.
/// </summary>
public class RouteTests
{
    static readonly string[] Menus = { "level0", "MenuLevel" };

    public static TheoryData<string> RouteFiles()
    {
        var data = new TheoryData<string>();
        foreach (var r in Route.All()) data.Add(r.File);
        return data;
    }

    static GameEngine NewGame() => GameServices.Register(new GameEngine(new EngineOptions { InMemoryStore = true, Seed = 1 }));

    [Theory]
    [MemberData(nameof(RouteFiles))]
    public void A_route_plays_its_level_from_the_start_through_to_the_next_level(string file)
    {
        var route = Route.Read(Path.Combine(Route.Folder, file));
        var engine = NewGame();
        engine.LoadLevelNow(route.Level);
        route.AssertReached(engine, route.Play(engine));
    }

    [Fact]
    public void Every_chapter_level_has_a_route()
    {
        var routed = Route.All().Select(r => r.Level).ToHashSet(StringComparer.Ordinal);
        var engine = NewGame();
        var missing = engine.Levels.Catalog.Levels.Select(l => l.Name).Where(IsChapterLevel).Where(n => !routed.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "levels without a route: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_whole_game_plays_from_the_main_menu_through_the_end_of_the_last_chapter()
    {
        var routes = Route.All().ToDictionary(r => r.Level, StringComparer.Ordinal);
        var engine = NewGame();
        engine.LoadLevelNow("level0");
        var visited = new List<string>();
        for (int step = 0; step < 100; step++)
        {
            string level = engine.Scene.Name;
            if (visited.Count > 0 && Menus.Contains(level)) break;
            Assert.True(routes.TryGetValue(level, out var route), $"the game reached {level}, which has no route; so far: {string.Join(" > ", visited)}");
            visited.Add(level);
            route!.AssertReached(engine, route.Play(engine));
        }
        var chapterLevels = engine.Levels.Catalog.Levels.Select(l => l.Name).Where(IsChapterLevel).ToList();
        var skipped = chapterLevels.Where(l => !visited.Contains(l)).ToList();
        Assert.True(skipped.Count == 0, $"the game went {string.Join(" > ", visited)} and never reached {string.Join(", ", skipped)}");
        Assert.Contains(engine.Scene.Name, Menus);
    }

    /// <summary>The levels of the chapters, as opposed to menus, select screens and the free-explore map.</summary>
    static bool IsChapterLevel(string name) => name.Length > 3 && name[0] == 'c' && char.IsDigit(name[1]) && name[2] == '_';
}
