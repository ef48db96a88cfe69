using System.Runtime.InteropServices;

namespace Dashblade.Desktop.Rendering;

/// <summary>The two OpenGL calls Raylib does not offer, taken from the system's GL library: the driver's name
/// (to tell software GL) and glFlush. Software GL (Mesa llvmpipe) draws nothing until the frame is flushed: a
/// flush part way lets its raster threads colour what has been sent while this thread sends the rest. Where
/// the library or a call cannot be found, nothing is flushed early and the renderer counts as hardware.</summary>
static unsafe class GlDriver
{
    static delegate* unmanaged<void> flush;
    static delegate* unmanaged<uint, int*, void> getIntegers;
    static bool tried;

    /// <summary>Whether the window's GL is drawn by the processor (llvmpipe, softpipe, SwiftShader, Microsoft's GDI).</summary>
    public static bool Software { get; private set; }

    /// <summary>Looks the calls up (once; the window's GL context must be current).</summary>
    public static void Init()
    {
        if (tried) return;
        tried = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glFlush", out var f) || !NativeLibrary.TryGetExport(lib, "glGetString", out var gs)
                || !NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var gi)) continue;
            var getString = (delegate* unmanaged<uint, byte*>)gs;
            const uint Renderer = 0x1F01;
            var text = getString(Renderer);
            if (text == null) return; // no current context through this library: leave it alone
            string renderer = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
            Software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
            flush = (delegate* unmanaged<void>)f;
            getIntegers = (delegate* unmanaged<uint, int*, void>)gi;
            return;
        }
    }

    /// <summary>The pixels drawn into now, when each is one sample at its centre (no multisampling); false
    /// when that cannot be told.</summary>
    public static bool SingleSampleViewport(out int width, out int height)
    {
        width = height = 0;
        if (getIntegers == null) return false;
        const uint Viewport = 0x0BA2, Samples = 0x80A9;
        int* v = stackalloc int[4];
        int samples = -1;
        getIntegers(Samples, &samples);
        getIntegers(Viewport, v);
        width = v[2]; height = v[3];
        return samples == 0 && width > 0 && height > 0;
    }

    /// <summary>Hands what was drawn so far to software GL's raster threads; nothing on hardware GL.</summary>
    public static void FlushEarly()
    {
        if (Software && flush != null) flush();
    }
}
