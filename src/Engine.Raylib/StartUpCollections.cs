using System.Runtime;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Holds the garbage collector off while the game starts: reading the content and building the first frame allocates
/// 25-45 MB, nearly all of it kept, and with the small budget the game runs with later the collector stopped every
/// thread four to ten times on the way to the first frame, only to find little to free. Once the first frame is on
/// screen the collector works as usual again.
/// </summary>
internal static class StartUpCollections
{
    /// <summary>What the start may allocate before the collector runs all the same (a cold start on a large screen
    /// allocates the most).</summary>
    private const long Budget = 64L << 20;

    private static bool _held;

    /// <summary>First thing in the program, before its threads start.</summary>
    public static void Hold()
    {
        if (_held) return;
        try { _held = GC.TryStartNoGCRegion(Budget); }
        catch (ArgumentOutOfRangeException) { }
        catch (InvalidOperationException) { }
    }

    /// <summary>Once the first frame is shown (or the start failed): the collector runs as usual from here.</summary>
    public static void Release()
    {
        if (!_held) return;
        _held = false;
        // The region is over already where the start allocated more than its budget or something asked for a collection.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
