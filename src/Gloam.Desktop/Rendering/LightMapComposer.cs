using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Composes the light maps of a frame (<see cref="LightBaker.Compose(LightMap, ReadOnlySpan{Vector3})"/>) on the
/// game's thread and a few helpers: the maps are independent, a level of flickering strip lamps changes a few
/// hundred thousand texels a frame, and between the engine's step and the first draw the processor's other cores
/// have nothing to do. The maps are taken largest first: in `dorran_explore` one map holds half the texels that
/// change, and taken last it kept the others waiting (composing 1.04 ms a frame in the order the batches came,
/// 0.87 largest first). A frame where at most one map changed is composed on the game's thread alone. Nothing is
/// allocated per frame; the helpers wait on a semaphore between frames.
/// </summary>
public sealed class LightMapComposer : IDisposable
{
    /// <summary>Helpers besides the game's thread by default; the software renderer's own threads are idle at this point.</summary>
    public static readonly int DefaultHelpers = Math.Clamp(Environment.ProcessorCount / 2 - 1, 0, 3);

    readonly int helperCount;

    readonly List<LightMap> pending = new();
    readonly SemaphoreSlim start = new(0);
    readonly CountdownEvent done = new(1);
    readonly Lock frameLock = new();
    Thread[]? helpers;
    Vector3[] brightness = [];
    int next;
    Exception? failure;
    volatile bool stopping;

    /// <param name="helpers">Threads that help the game's thread, made when first needed.</param>
    public LightMapComposer(int? helpers = null) => helperCount = Math.Max(0, helpers ?? DefaultHelpers);

    /// <summary>Composes every batch where a lamp that reaches it changed brightness; true when any was.</summary>
    public bool Compose(StaticBatches batches, Vector3[] brightness)
    {
        lock (frameLock)
        {
            pending.Clear();
            foreach (var batch in batches.All)
                if (LightBaker.NeedsComposing(batch.LightMap, brightness)) pending.Add(batch.LightMap);
            if (pending.Count == 0) return false;
            // Largest first, so that no large map is left to the end while the others wait for it.
            pending.Sort(BySizeDescending);
            if (pending.Count == 1 || helperCount == 0)
            {
                foreach (var map in pending) LightBaker.Compose(map, brightness);
                return true;
            }
            this.brightness = brightness;
            next = -1;
            failure = null;
            int helping = Math.Min(helperCount, pending.Count - 1);
            StartHelpers();
            done.Reset(helping + 1);
            start.Release(helping);
            Share();
            done.Wait();
            this.brightness = [];
            if (failure != null) throw new InvalidOperationException("composing a light map failed", failure);
            return true;
        }
    }

    static readonly Comparison<LightMap> BySizeDescending = static (a, b) => ((long)b.Width * b.Height).CompareTo((long)a.Width * a.Height);

    /// <summary>Takes maps until none is left, then says it is done.</summary>
    void Share()
    {
        try
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < pending.Count) LightBaker.Compose(pending[i], brightness);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, e, null);
        }
        finally
        {
            done.Signal();
        }
    }

    void StartHelpers()
    {
        if (helpers != null) return;
        helpers = new Thread[helperCount];
        for (int i = 0; i < helpers.Length; i++)
        {
            helpers[i] = new Thread(Help) { IsBackground = true, Name = "light maps" };
            helpers[i].Start();
        }
    }

    void Help()
    {
        while (true)
        {
            start.Wait();
            if (stopping) return;
            Share();
        }
    }

    public void Dispose()
    {
        stopping = true;
        if (helpers != null) start.Release(helpers.Length);
    }
}
