using System.Runtime.InteropServices;

namespace TinyGarage.FrameTime;

/// <summary>What the C library's allocator holds (glibc's mallinfo2): under software GL the textures live there.</summary>
internal static partial class CHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 Read();

    /// <summary>"C heap: X MB in own mappings (large blocks, such as textures), Y MB in use and Z MB free in the
    /// heaps", or nothing where the C library cannot tell.</summary>
    public static string Describe()
    {
        try
        {
            var m = Read();
            return FormattableString.Invariant($", C heap {m.HBlkHd / 1048576.0:0} MB in large blocks of their own, {m.UordBlks / 1048576.0:0.0} MB in use and {m.FordBlks / 1048576.0:0.0} MB free in its heaps");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }
}
