using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Tests.Content;

/// <summary>
/// Every level is proven playable by its route: walked from the level's start with scripted input alone, it
/// reaches the level's way out, stores the progress and loads the next level.
/// </summary>
public class RouteTests
{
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
}
