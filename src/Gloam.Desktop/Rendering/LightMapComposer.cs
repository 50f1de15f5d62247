using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Composes the light maps of a frame (<see cref="LightBaker.Compose(LightMap, ReadOnlySpan{Vector3})"/>) on the
/// game's thread and a few helpers: the maps are independent, a level of flickering strip lamps changes a few
/// hundred thousand texels a frame, and between the engine's step and the first draw the processor's other cores
/// have nothing to do. A map with many changed texels is cut into bands of rows composed side by side, and the
/// work is taken largest first, so that one large map does not keep the others waiting (see <see cref="Plan"/>).
/// Work of one piece is done on the game's thread alone. Nothing is allocated per frame once the lists have grown;
/// the helpers wait on a semaphore between frames.
/// </summary>
public sealed class LightMapComposer : IDisposable
{
    /// <summary>Helpers besides the game's thread by default; the software renderer's own threads are idle at this point.</summary>
    public static readonly int DefaultHelpers = Math.Clamp(Environment.ProcessorCount / 2 - 1, 0, 3);

    readonly int helperCount;
    readonly int bandTexels;

    readonly List<LightMap> pending = new();
    /// <summary>
    /// This frame's work: a map composed whole by one thread (rows -1), or a band of a map's rows, from top to
    /// before bottom, composed beside the other bands of it (<see cref="LightBaker.BeginBands"/>).
    /// </summary>
    readonly List<(LightMap Map, int Top, int Bottom)> work = new();
    readonly List<LightMap> banded = new();
    readonly SemaphoreSlim start = new(0);
    /// <summary>
    /// Released by each helper when its share is done. A semaphore, not a countdown: the latter's event makes its lock
    /// the first time the game's thread has to wait on it, a 24-byte allocation in whatever frame that happens.
    /// </summary>
    readonly SemaphoreSlim finished = new(0);
    readonly Lock frameLock = new();
    Thread[]? helpers;
    Vector3[] brightness = [];
    int next;
    Exception? failure;
    volatile bool stopping;

    /// <summary>
    /// The fewest texels a map must have changed in its rows to be composed in bands side by side: below, a band
    /// costs more to hand out than it spares.
    /// </summary>
    public const int DefaultBandTexels = 32768;

    /// <param name="helpers">Threads that help the game's thread, made when first needed.</param>
    /// <param name="bandTexels">The texels of changed rows a band of a map is given (<see cref="DefaultBandTexels"/>).</param>
    public LightMapComposer(int? helpers = null, int bandTexels = DefaultBandTexels)
    {
        helperCount = Math.Max(0, helpers ?? DefaultHelpers);
        this.bandTexels = Math.Max(1, bandTexels);
    }

    /// <summary>Composes every batch where a lamp that reaches it changed brightness; true when any was.</summary>
    public bool Compose(StaticBatches batches, Vector3[] brightness)
    {
        lock (frameLock)
        {
            pending.Clear();
            foreach (var batch in batches.All)
                if (LightBaker.NeedsComposing(batch.LightMap, brightness)) pending.Add(batch.LightMap);
            if (pending.Count == 0) return false;
            Plan(brightness);
            this.brightness = brightness;
            failure = null;
            next = -1;
            // Work of one piece is done on the game's thread alone.
            int helping = Math.Min(helperCount, work.Count - 1);
            if (helping > 0)
            {
                StartHelpers();
                start.Release(helping);
            }
            Share();
            for (int h = 0; h < helping; h++) finished.Wait();
            this.brightness = [];
            foreach (var map in banded)
            {
                LightBaker.EndBands(map);
                // A band that failed left its sums half done: the map is summed anew from its lamps next time.
                if (failure != null) map.Stale = true;
            }
            if (failure != null) throw new InvalidOperationException("composing a light map failed", failure);
            return true;
        }
    }

    /// <summary>
    /// Cuts this frame's maps into work: a map whose changed rows hold many texels goes in bands of about
    /// <see cref="bandTexels"/>, at most one for each thread, so that one large map does not keep the others
    /// waiting (in `dorran_explore` one of 30 maps holds half the texels that change). The largest work comes first.
    /// </summary>
    void Plan(Vector3[] brightness)
    {
        work.Clear();
        banded.Clear();
        int threads = helperCount + 1;
        // Room for every map in bands from the first frame of a level, when all of them are composed: a frame in
        // the middle of play where more maps change than before (the lights going out) then allocates nothing.
        work.EnsureCapacity(pending.Count * threads);
        banded.EnsureCapacity(pending.Count);
        foreach (var map in pending)
        {
            if (threads > 1 && LightBaker.BeginBands(map, brightness))
            {
                banded.Add(map);
                var (first, last) = map.TouchedRows;
                if (last < first) continue;
                long texels = (long)(last + 1 - first) * map.Width;
                int bands = (int)Math.Clamp(texels / bandTexels, 1, threads);
                for (int b = 0; b < bands; b++)
                    work.Add((map, first + (int)((long)(last + 1 - first) * b / bands), first + (int)((long)(last + 1 - first) * (b + 1) / bands)));
                continue;
            }
            work.Add((map, -1, -1));
        }
        work.Sort(ByTexelsDescending);
    }

    static long Texels((LightMap Map, int Top, int Bottom) w) => w.Top < 0 ? (long)w.Map.Width * w.Map.Height : (long)(w.Bottom - w.Top) * w.Map.Width;

    static readonly Comparison<(LightMap Map, int Top, int Bottom)> ByTexelsDescending = static (a, b) => Texels(b).CompareTo(Texels(a));

    void Do(int i)
    {
        var (map, top, bottom) = work[i];
        if (top < 0) LightBaker.Compose(map, brightness);
        else LightBaker.ComposeBand(map, top, bottom);
    }

    /// <summary>Takes work until none is left.</summary>
    void Share()
    {
        try
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < work.Count) Do(i);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, e, null);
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
            finished.Release();
        }
    }

    public void Dispose()
    {
        stopping = true;
        if (helpers != null) start.Release(helpers.Length);
    }
}
