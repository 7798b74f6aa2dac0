using System.Reflection;
using System.Runtime.InteropServices;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// The OpenGL calls the window library does not offer: clearing the depth buffer alone, the depth comparison,
/// and the stencil that clips world-space interface to its masks.
/// </summary>
internal static partial class GlNative
{
    private const string Library = "gl";
    private const uint DepthBufferBit = 0x00000100;

    static GlNative()
    {
        NativeLibrary.SetDllImportResolver(typeof(GlNative).Assembly, Resolve);
    }

    private const uint Less = 0x0201;
    private const uint Equal = 0x0202;
    private const uint LessOrEqual = 0x0203;
    private const uint Always = 0x0207;
    private const uint StencilBufferBit = 0x00000400;
    private const uint StencilTest = 0x0B90;
    private const uint Keep = 0x1E00;
    private const uint Replace = 0x1E01;

    public static void ClearDepth() => glClear(DepthBufferBit);

    /// <summary>Depth test passes only nearer fragments: of two at the same depth, the first drawn stays.</summary>
    public static void DepthTestLess() => glDepthFunc(Less);

    /// <summary>The window library's own depth test: of two fragments at the same depth, the last drawn stays.</summary>
    public static void DepthTestLessOrEqual() => glDepthFunc(LessOrEqual);

    /// <summary>
    /// Starts writing a clip shape: what is drawn until <see cref="UseStencilClip"/> marks the stencil and
    /// leaves colour and depth alone. Depth writing is left off for what follows.
    /// </summary>
    public static void BeginStencilClip()
    {
        glEnable(StencilTest);
        glStencilMask(0xFF);
        glClearStencil(0);
        glClear(StencilBufferBit);
        glStencilFunc(Always, 1, 0xFF);
        glStencilOp(Keep, Keep, Replace);
        glColorMask(0, 0, 0, 0);
        glDepthMask(0);
    }

    /// <summary>From here on only pixels inside the clip shape are drawn, with colour written again (depth stays off).</summary>
    public static void UseStencilClip()
    {
        glColorMask(1, 1, 1, 1);
        glStencilMask(0);
        glStencilFunc(Equal, 1, 0xFF);
        glStencilOp(Keep, Keep, Keep);
    }

    public static void EndStencilClip()
    {
        glStencilMask(0xFF);
        glDisable(StencilTest);
    }

    [LibraryImport(Library)]
    private static partial void glClear(uint mask);

    [LibraryImport(Library)]
    private static partial void glEnable(uint capability);

    [LibraryImport(Library)]
    private static partial void glDisable(uint capability);

    [LibraryImport(Library)]
    private static partial void glClearStencil(int value);

    [LibraryImport(Library)]
    private static partial void glStencilFunc(uint func, int reference, uint mask);

    [LibraryImport(Library)]
    private static partial void glStencilOp(uint stencilFail, uint depthFail, uint pass);

    [LibraryImport(Library)]
    private static partial void glStencilMask(uint mask);

    [LibraryImport(Library)]
    private static partial void glColorMask(byte red, byte green, byte blue, byte alpha);

    [LibraryImport(Library)]
    private static partial void glDepthMask(byte flag);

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
