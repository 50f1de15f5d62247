using System.Runtime;

namespace Gloam.Engine.Levels;

/// <summary>
/// Holds garbage collection off while a level is built. Nearly everything a build allocates lives until its
/// end (the file's JSON) or for the whole level (its objects), so a collection during the build only copies
/// live data from one generation to the next; on a level of 20,000 boxes that was over a third of the load.
/// The room asked for grows with the file; a build that needs more simply collects as usual.
/// </summary>
static class CollectionPause
{
    /// <summary>
    /// Room per byte of level file: a level of boxes written out in full allocates about 40 bytes per byte while it
    /// is built, one whose objects come from a template about 70: the objects share the template, not copies of it.
    /// </summary>
    const long BytesPerFileByte = 256;
    const long MostRoom = 256L << 20;

    /// <summary>Files smaller than this build as usual: they allocate too little for collections to matter, less than the pause's own start costs.</summary>
    const long SmallestPaused = 256L << 10;

    /// <summary>Runs <paramref name="build"/> with collections held off for the room a file of that size needs.</summary>
    public static T During<T>(long fileBytes, Func<T> build)
    {
        bool started = fileBytes >= SmallestPaused && Start(Math.Min(fileBytes * BytesPerFileByte, MostRoom));
        try { return build(); }
        finally { if (started) End(); }
    }

    static bool Start(long room)
    {
        // Another pause already running (a build on another thread) or a runtime that refuses the room: build as usual.
        try { return GC.TryStartNoGCRegion(room, disallowFullBlockingGC: true); }
        catch (InvalidOperationException) { return false; }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    static void End()
    {
        // The pause has ended by itself when the build needed more room than asked for.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
