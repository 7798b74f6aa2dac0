using System.Runtime.InteropServices;

namespace Darkroom.RenderService;

/// <summary>Settings of the C library's allocator, which holds the image codec's pixel buffers.</summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3;

    /// <summary>
    /// Buffers of 128 KB and more get their own mapping, returned to the system when freed. Without this the
    /// allocator raises that threshold each time such a buffer is freed, and the decoded sketches (up to 16 MB)
    /// then stay in its heap: 30 MB more resident memory under the mutated-upload load. Only for a process that
    /// is the service alone, since the setting is the whole process's; a C library without it is left as it is.
    /// </summary>
    public static void ReturnLargeBuffersPromptly()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int parameter, int value);
}
