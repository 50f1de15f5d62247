namespace Gloam.Tests.Fuzz;

/// <summary>
/// Every input that ever broke the fuzz property, kept as it was found (shrunk by hand where that showed the
/// fault better). Each must now end in a level, located problems, a run or a refusal, and soon.
/// </summary>
public class FuzzRegressionTests : IClassFixture<FuzzRegressionTests.Box>
{
    public sealed class Box : IDisposable
    {
        public readonly FuzzSandbox Sandbox = new();
        public void Dispose() => Sandbox.Dispose();
    }

    readonly FuzzSandbox sandbox;

    public FuzzRegressionTests(Box box) => sandbox = box.Sandbox;

    public static TheoryData<SeedKind, string, string> Found => new()
    {
        // A template built on itself at its root merged its children twice per round, eight rounds deep, per object.
        { SeedKind.Template, "fuse", """{ "template": "fuse", "name": "F", "children": [ { "name": "a" }, { "name": "b" } ] }""" },
        // ... and one that holds itself twice among its children grows without end.
        { SeedKind.Template, "fuse", """{ "name": "F", "children": [ { "template": "fuse", "name": "a" }, { "template": "fuse", "name": "b" } ] }""" },
        // A broken key escape made the runtime's own check for repeated keys throw.
        { SeedKind.Level, "c1_cellar", """{ "objects": [ { "name": "A", "\udc00": 1, "\udc00": 2 } ] }""" },
        // Raw bytes that are no UTF-8 (U+DCFF stands for the byte 0xFF).
        { SeedKind.Level, "c1_cellar", "{ \"objects\": [ { \"name\": \"\udcff\udcc0\" } ] }" },
        { SeedKind.Level, "c1_cellar", """{ "objects": [ { "name": "P", "scale": 1e300, "position": [1e10, 0, 0] } ] }""" },
        { SeedKind.Level, "c1_cellar", """{ "objects": [ { "name": "B", "components": [ { "type": "ScreenButton", "onClick": null } ] } ] }""" },
        { SeedKind.LevelList, "levels", """{ "levels": [ 5, null, { "name": "a", "file": "a\u0000.json" } ] }""" },
        { SeedKind.Script, "level0", """{ "frameTime": 1e-9, "events": [] }""" },
        { SeedKind.Script, "level0", """{ "events": [ { "at": 0, "move": "Player", "to": [null, 0, 0] }, { "at": 0, "axis": "Mouse X", "value": 3e38 } ] }""" },
    };

    [Theory, MemberData(nameof(Found))]
    public async Task A_once_failing_input_now_ends_soundly(SeedKind kind, string name, string text)
    {
        // A guard against a hang, not a measure of speed.
        await Task.Run(() => sandbox.Run(kind, name, text, salt: 0)).WaitAsync(TimeSpan.FromSeconds(120));
    }
}
