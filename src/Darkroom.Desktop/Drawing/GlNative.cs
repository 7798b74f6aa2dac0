using System.Reflection;
using System.Runtime.InteropServices;

namespace Darkroom.Desktop.Drawing;

/// <summary>The OpenGL calls the window library does not offer: clearing the depth buffer alone, and the depth comparison.</summary>
internal static partial class GlNative
{
    private const string Library = "gl";
    private const uint DepthBufferBit = 0x00000100;

    static GlNative()
    {
        NativeLibrary.SetDllImportResolver(typeof(GlNative).Assembly, Resolve);
    }

    private const uint Less = 0x0201;
    private const uint LessOrEqual = 0x0203;

    public static void ClearDepth() => glClear(DepthBufferBit);

    /// <summary>Depth test passes only nearer fragments: of two at the same depth, the first drawn stays.</summary>
    public static void DepthTestLess() => glDepthFunc(Less);

    /// <summary>The window library's own depth test: of two fragments at the same depth, the last drawn stays.</summary>
    public static void DepthTestLessOrEqual() => glDepthFunc(LessOrEqual);

    [LibraryImport(Library)]
    private static partial void glClear(uint mask);

    [LibraryImport(Library)]
    private static partial void glDepthFunc(uint func);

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
