using System.Numerics;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// Builds a level from its file: objects and hierarchy, templates, components with their field values,
/// references to objects and components, and bindings of events, buttons, sliders and animation events to
/// operations by class and name. Everything is checked; each problem names the file, object and field.
/// </summary>
public sealed class LevelBuilder
{
    readonly GameEngine engine;
    TemplateExpander templates;

    public LevelBuilder(GameEngine engine)
    {
        this.engine = engine;
        templates = new TemplateExpander(engine.ContentRoot, Rel);
    }

    /// <summary>A builder with the templates of <paramref name="basis"/>, one of them replaced by the given file text.</summary>
    internal LevelBuilder(LevelBuilder basis, string templateName, byte[] templateText)
    {
        engine = basis.engine;
        templates = new TemplateExpander(basis.templates, templateName, templateText, Path.Combine("templates", templateName + ".json"));
    }

    string Rel(string file) => Path.GetRelativePath(engine.ContentRoot, file);

    /// <summary>Builds the level of a file into a scene that is not live yet; throws on any problem.</summary>
    public void BuildInto(Scene scene, string file)
    {
        var problems = Build(scene, file);
        if (problems.Count > 0)
            throw new LevelDataException(problems[0].File, problems[0].ObjectPath, problems[0].Field,
                problems[0].Message + (problems.Count > 1 ? $" (and {problems.Count - 1} more problems)" : ""));
    }

    /// <summary>Checks a level file by building it into a scratch scene; returns every problem found.</summary>
    public List<LevelProblem> Check(string file)
    {
        var scratch = new Scene(engine, Path.GetFileNameWithoutExtension(file), -1);
        var problems = Build(scratch, file);
        problems.AddRange(FrontEndNameCheck.Run(scratch, Rel(file)));
        scratch.Unload();
        return problems;
    }

    public IReadOnlyList<LevelProblem> TemplateProblems => templates.LoadProblems;

    /// <summary>Reads the templates from the content folder again (a designer saved one while the game runs).</summary>
    public void ReloadTemplates() => templates = new TemplateExpander(engine.ContentRoot, Rel);

    List<LevelProblem> Build(Scene scene, string file) =>
        CollectionPause.During(File.Exists(file) ? new FileInfo(file).Length : 0, () => BuildUnpaused(scene, file));

    List<LevelProblem> BuildUnpaused(Scene scene, string file)
    {
        var ctx = new LevelBuildContext(scene, templates, engine.Sounds, Rel(file));
        if (!File.Exists(file)) { ctx.Problem("(level)", "(file)", "the level file does not exist"); return ctx.Problems.Items; }
        if (!ContentPaths.IsInside(engine.ContentRoot, file)) { ctx.Problem("(level)", "(file)", "the file leads outside the content folder"); return ctx.Problems.Items; }
        var node = LevelJson.ReadFile(file, out var error);
        if (node == null) { ctx.Problem("(level)", "(file)", error ?? "the file could not be read"); return ctx.Problems.Items; }
        if (node is not JsonObject root) { ctx.Problem("(level)", "(file)", "a level file holds one object"); return ctx.Problems.Items; }
        try
        {
            Build(ctx, root);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or StackOverflowException))
        {
            // Every fault of the data should have been named above; this keeps an unforeseen one a problem, not a crash.
            ctx.Problem("(level)", "(build)", $"the level could not be built: {e.GetType().Name}: {e.Message}");
        }
        return ctx.Problems.Items;
    }

    void Build(LevelBuildContext ctx, JsonObject root)
    {
        FloorPlan.Expand(root, templates.Find, ctx.Problem);
        foreach (var kv in root)
            if (kv.Key is not ("objects" or "environment" or "physics" or "comment" or "$schema"))
                ctx.Problem("(level)", kv.Key, "unknown level setting");
        if (root["environment"] is JsonObject env) ctx.ReadEnvironment(env);
        else if (root.ContainsKey("environment")) ctx.Problem("(level)", "environment", "expected an object of settings");
        if (root["physics"] is JsonObject phys) ctx.ReadPhysics(phys);
        else if (root.ContainsKey("physics")) ctx.Problem("(level)", "physics", "expected an object of settings");
        if (root["objects"] is not JsonArray objects) { ctx.Problem("(level)", "objects", "expected an array of objects"); return; }

        ctx.LevelRoot = root;
        foreach (var node in objects) ctx.CreateObject(node, null, 0);
        ctx.CreateComponents();
        ctx.ResolveReferences();
        ctx.CheckExtent();
    }

    /// <summary>Degrees about x (pitch), y (yaw) and z (roll), applied roll, then pitch, then yaw.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }
}
