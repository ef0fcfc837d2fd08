using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Sets how the C library's allocator hands large blocks back. Under software GL a texture's pixels live in memory the
/// GL driver allocates with malloc; by default the allocator raises its "give large blocks their own mapping" size to
/// that of every large block freed, so after the first textures are freed the next ones come from the shared heap and
/// their memory stays with the process when they are freed in turn. A fixed size keeps large blocks in mappings of
/// their own, returned to the system on free. The allocator also gives each thread that meets a locked heap a heap of
/// its own, up to eight per core: the GL driver's, the runtime's and the picture workers' threads each kept one with
/// its free space (about 10 MB over a run); two are plenty for a program that allocates little from C. Does nothing
/// where the C library is not glibc.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>How many heaps the allocator keeps at most, the main one included.</summary>
    public const int Heaps = 2;

    /// <summary>Blocks of this size and more get their own mapping (glibc's default before it starts adjusting).</summary>
    public const int LargeBlock = 128 * 1024;

    private static bool _done;

    /// <summary>Call once, early, before the window and the GL driver allocate.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            // Setting either fixes both: the allocator stops moving them.
            SetOption(MmapThreshold, LargeBlock);
            SetOption(TrimThreshold, 2 * LargeBlock);
            SetOption(ArenaMax, Heaps);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    /// <summary>Gives the free space inside the allocator's heaps back to the system. Small blocks (the GL driver's
    /// among them) come and go as screens are built and pictures made and freed, and the holes they leave stay resident:
    /// 3 MB free after the first level, 7-9 MB from the tenth on. It walks every heap, under a millisecond most times
    /// (5 ms the first time).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
