using System.Reflection;
using System.Runtime.InteropServices;

namespace Darkroom.Desktop.Drawing;

/// <summary>The one OpenGL call the window library does not offer: clearing the depth buffer alone.</summary>
internal static partial class GlNative
{
    private const string Library = "gl";
    private const uint DepthBufferBit = 0x00000100;

    static GlNative()
    {
        NativeLibrary.SetDllImportResolver(typeof(GlNative).Assembly, Resolve);
    }

    public static void ClearDepth() => glClear(DepthBufferBit);

    [LibraryImport(Library)]
    private static partial void glClear(uint mask);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var candidate in candidates)
            if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
