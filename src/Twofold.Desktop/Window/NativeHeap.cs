using System.Runtime.InteropServices;

namespace Twofold.Desktop.Window;

/// <summary>
/// The C heap that raylib and the GL driver allocate from. Baking a picture or the font's atlas takes a few
/// megabytes for a moment; glibc raises its mmap threshold after the first such block is freed, so later ones come
/// from the heap and stay resident after they are freed. A fixed threshold hands every large block back at once.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    // glibc's own first threshold, kept for good.
    private const int LargeBlock = 128 * 1024;

    /// <summary>Call before the window opens. Elsewhere than glibc there is nothing to do.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without mallopt (musl) keeps its own ways.
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
