/*
 * Builds an engine over the content folder and gathers its template problems, then those of each
 * level in the catalog, into one list. If the engine cannot be built there is no catalog to walk,
 * so the list holds that single problem.
 */
using Gloam.Engine;
using Gloam.Engine.Levels;
using Gloam.Services;

namespace Gloam.Tools;

/// <summary>Checks every level of a content folder, reporting each problem with file, object and field.</summary>
public static class LevelCheck
{
    public static List<LevelProblem> Run(string contentRoot)
    {
        var problems = new List<LevelProblem>();
        GameEngine engine;
        try
        {
            engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = Path.GetFullPath(contentRoot), InMemoryStore = true }));
        }
        catch (LevelDataException e)
        {
            problems.Add(new LevelProblem(e.File, e.ObjectPath, e.Field, e.Problem));
            return problems;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or DirectoryNotFoundException)
        {
            // These exceptions lack the file, object and field a LevelDataException carries, so
            // fixed labels fill those places.
            problems.Add(new LevelProblem(Path.Combine(contentRoot, "levels.json"), "(list)", "(file)", e.Message));
            return problems;
        }
        // Added once, outside the loop, because templates belong to no single level.
        problems.AddRange(engine.Builder.TemplateProblems);
        foreach (var level in engine.Levels.Catalog.Levels)
            problems.AddRange(engine.Builder.Check(level.File));
        return problems;
    }
}
