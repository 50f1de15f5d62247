using System.Collections.Concurrent;
using CsCheck;

namespace Gloam.Tests.Fuzz;

/// <summary>
/// Mutated copies of every shipped level, template, level list and script: none may crash, hang or break the
/// numbers of the scene. CI runs about 20,000 cases; GLOAM_FUZZ_CASES sets the count (docs/robustness.md).
/// </summary>
public class ContentFuzzTests
{
    static readonly Gen<Mutation> OneMutation =
        Gen.Select(Gen.Int[0, Mutation.Kinds - 1], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], (k, w, v) => new Mutation(k, w, v));

    static readonly Gen<(int Seed, Mutation[] Changes, int Salt)> Cases =
        Gen.Select(Gen.Int[0, FuzzSeeds.All.Count - 1], OneMutation.Array[1, 4], Gen.Int[0, int.MaxValue]);

    static long? AskedCases => long.TryParse(Environment.GetEnvironmentVariable("GLOAM_FUZZ_CASES"), out var n) && n > 0 ? n : null;

    static long CaseCount => AskedCases ?? 20_000;

    /// <summary>
    /// CI's budget: the default run stops taking new cases after a minute, so a slow or shared machine cannot
    /// stretch the suite. A run with GLOAM_FUZZ_CASES set takes every case it asked for.
    /// </summary>
    static TimeSpan? Budget => AskedCases == null ? TimeSpan.FromSeconds(60) : null;

    /// <summary>The longest the whole run may take before it counts as hung (not a measure of speed).</summary>
    static TimeSpan HangLimit => TimeSpan.FromSeconds(Math.Max(600, CaseCount / 20));

    [Fact]
    public async Task No_mutated_content_or_script_crashes_or_hangs_the_game()
    {
        var sandboxes = new ConcurrentBag<FuzzSandbox>();
        var running = new ConcurrentDictionary<int, string>();
        using var local = new ThreadLocal<FuzzSandbox>(() => { var s = new FuzzSandbox(); sandboxes.Add(s); return s; });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long ran = 0;
        var work = Task.Run(() => Cases.Sample(c =>
        {
            if (Budget is { } budget && clock.Elapsed > budget) return;
            Interlocked.Increment(ref ran);
            var seed = FuzzSeeds.All[c.Seed];
            var text = seed.Text;
            foreach (var m in c.Changes) text = m.Apply(text, seed.Kind == SeedKind.Template ? seed.Name : null);
            running[Environment.CurrentManagedThreadId] = $"{seed} {string.Join(" ", c.Changes)}";
            local.Value!.Run(seed.Kind, seed.Name, text, c.Salt);
        }, iter: CaseCount, threads: Environment.ProcessorCount,
           print: c => $"{FuzzSeeds.All[c.Seed]} changes {string.Join(", ", c.Changes)} salt {c.Salt}"));
        try
        {
            await work.WaitAsync(HangLimit);
            Console.WriteLine($"fuzz: {ran} of {CaseCount} cases in {clock.Elapsed.TotalSeconds:0} s");
        }
        catch (TimeoutException)
        {
            Assert.Fail("the fuzz run hung; cases in flight:\n" + string.Join("\n", running.Values));
        }
        finally
        {
            if (work.IsCompleted) foreach (var s in sandboxes) s.Dispose();
        }
    }
}
