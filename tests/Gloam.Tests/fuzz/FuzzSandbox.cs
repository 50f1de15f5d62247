using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Gloam.Engine;
using Gloam.Engine.Levels;
using Gloam.Services;
using Gloam.Tools;

namespace Gloam.Tests.Fuzz;

/// <summary>
/// A private copy of the content folder for one fuzzing thread, with a game running on it, and the property every
/// input must keep: it ends in a level or in located problems (content), or in a run or a refusal (scripts).
/// </summary>
public sealed class FuzzSandbox : IDisposable
{
    const string FuzzLevel = "fuzz";
    readonly string root;
    readonly string content;
    readonly GameEngine engine;
    readonly IReadOnlyList<string> shippedLevels;

    public FuzzSandbox()
    {
        root = Directory.CreateTempSubdirectory("gloam-fuzz-").FullName;
        content = Path.Combine(root, "content");
        var real = FuzzSeeds.ContentRoot;
        foreach (var dir in new[] { "levels", "templates", "settings" })
        {
            Directory.CreateDirectory(Path.Combine(content, dir));
            if (Directory.Exists(Path.Combine(real, dir)))
                foreach (var f in Directory.GetFiles(Path.Combine(real, dir))) File.Copy(f, Path.Combine(content, dir, Path.GetFileName(f)));
        }
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(real, "levels.json")))!;
        list["levels"]!.AsArray().Add(new JsonObject { ["name"] = FuzzLevel, ["file"] = $"levels/{FuzzLevel}.json" });
        File.WriteAllText(Path.Combine(content, "levels.json"), list.ToJsonString());
        File.WriteAllText(LevelFile, """{ "objects": [] }""");
        engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = content, InMemoryStore = true }));
        shippedLevels = engine.Levels.Catalog.Levels.Select(l => l.Name).Where(n => n != FuzzLevel).ToList();
    }

    string LevelFile => Path.Combine(content, "levels", FuzzLevel + ".json");

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>Runs one input; throws when it breaks the property (an exception escapes, an unforeseen fault, a bad number).</summary>
    public void Run(SeedKind kind, string name, string text, int salt)
    {
        switch (kind)
        {
            case SeedKind.Level: RunLevel(text, salt); break;
            case SeedKind.Template: RunTemplate(name, text); break;
            case SeedKind.LevelList: RunLevelList(text); break;
            case SeedKind.Script: RunScript(text, salt); break;
        }
    }

    void RunLevel(string text, int salt)
    {
        File.WriteAllBytes(LevelFile, Bytes(text));
        var problems = engine.Builder.Check(LevelFile);
        AssertForeseen(problems);
        // A level that passes the check is also played for a moment, with the input a restless player gives.
        if (problems.Count > 0 || (salt & 7) != 0) return;
        engine.LoadLevelNow(FuzzLevel);
        var random = new Random(salt);
        for (int i = 0; i < 20; i++)
        {
            engine.Input.SetAxis("Mouse X", (float)(random.NextDouble() * 40 - 20));
            engine.Input.SetAxis("Vertical", (float)(random.NextDouble() * 2 - 1));
            engine.Input.SetButton("Use", random.Next(2) == 0);
            engine.Tick(1f / 60f);
        }
    }

    void RunTemplate(string name, string text)
    {
        File.WriteAllText(LevelFile, $$"""{ "objects": [ { "template": "{{name}}", "name": "A" }, { "template": "{{name}}", "name": "B", "position": [2, 0, 0] } ] }""");
        var builder = new LevelBuilder(engine.Builder, name, Bytes(text));
        AssertForeseen(builder.TemplateProblems);
        AssertForeseen(builder.Check(LevelFile));
    }

    void RunLevelList(string text)
    {
        var listRoot = Path.Combine(root, "list");
        Directory.CreateDirectory(listRoot);
        File.WriteAllBytes(Path.Combine(listRoot, "levels.json"), Bytes(text));
        try { LevelCatalog.Load(listRoot); }
        catch (LevelDataException) { } // a located problem is the sound outcome
    }

    void RunScript(string text, int salt)
    {
        var run = new ScriptedRun(engine);
        var file = Path.Combine(root, "script.json");
        File.WriteAllBytes(file, Bytes(text));
        try { run.LoadScriptFile(file); }
        catch (FormatException) { return; } // refused with a reason
        engine.LoadLevelNow(shippedLevels[(int)((uint)salt % (uint)shippedLevels.Count)]);
        run.Run(0.25);
        foreach (var o in engine.Scene.AllObjects())
        {
            if (!Finite(o.Position) || !Finite(o.LossyScale) || !float.IsFinite(o.Rotation.W))
                throw new InvalidOperationException($"{o.Path} holds a number that is not finite after the script: {o.Position} {o.Rotation}");
        }
        _ = JsonNode.Parse(run.Snapshot().ToJsonString()); // the dump is valid JSON
    }

    /// <summary>
    /// The bytes of a mutated file. A lone U+DC80..U+DCFF stands for one raw byte 0x80..0xFF (so a mutation can put
    /// bytes that are no UTF-8 at all into a file); any other lone surrogate is written as the replacement character.
    /// </summary>
    public static byte[] Bytes(string text)
    {
        var bytes = new List<byte>(text.Length + 16);
        Span<byte> buffer = stackalloc byte[4];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                int n = new Rune(c, text[++i]).EncodeToUtf8(buffer);
                for (int k = 0; k < n; k++) bytes.Add(buffer[k]);
            }
            else if (c is >= '\uDC80' and <= '\uDCFF') bytes.Add((byte)(c - 0xDC00));
            else
            {
                int n = (char.IsSurrogate(c) ? Rune.ReplacementChar : new Rune(c)).EncodeToUtf8(buffer);
                for (int k = 0; k < n; k++) bytes.Add(buffer[k]);
            }
        }
        return bytes.ToArray();
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The builder turns an unforeseen exception into a "(build)" problem; the fuzz test wants none of those.</summary>
    static void AssertForeseen(IEnumerable<LevelProblem> problems)
    {
        foreach (var p in problems)
            if (p.Field == "(build)") throw new InvalidOperationException("an unforeseen fault: " + p);
    }
}
