/*
 * Works through the GLX steps in the order they depend on each other: load the library, look up
 * its functions, query the extension and version, choose a configuration, then create a trial
 * context and destroy it. The first step that fails returns its message, and null means all
 * passed. DisplayCheck opens the display, passes it in and closes it afterwards, so nothing here
 * may close it.
 */
using System.Runtime.InteropServices;

namespace Dashblade.Desktop.Platform;

/// <summary>Asks the X display for what the window will need before Raylib tries (a missing GLX or an old
/// driver otherwise ends in a crash inside the window library): the GLX extension, a framebuffer
/// configuration, and an OpenGL 3.3 core context that can really be made.</summary>
static unsafe class GlProbe
{
    const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1,
        GlxDoubleBuffer = 5, GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxProfileMask = 0x9126, GlxCoreBit = 1;

    /// <summary>
    /// Static because OnXError is a bare function pointer with nowhere else to keep its count.
    /// Probes must therefore not overlap.
    /// </summary>
    static int xErrors;

    /// <summary>Null when OpenGL 3.3 can be had on the display; otherwise what is wrong, in one line.</summary>
    public static string? Problem(IntPtr display, string name)
    {
        // Loaded by hand so that a missing library becomes a message instead of an exception.
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "the OpenGL library (libGL.so.1) is missing; install libgl1 (see README: what the machine needs), or use --headless";
        if (!Get(gl, "glXQueryExtension", out var queryExt) || !Get(gl, "glXQueryVersion", out var queryVer) ||
            !Get(gl, "glXChooseFBConfig", out var choose) || !Get(gl, "glXGetProcAddressARB", out var getProc) ||
            !Get(gl, "glXDestroyContext", out var destroy))
            return "the OpenGL library (libGL.so.1) has no GLX; install a Mesa or vendor OpenGL driver, or use --headless";
        int e, ev;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryExt)(display, &e, &ev) == 0)
            return $"the display '{name}' has no GLX (OpenGL for X); use a desktop with OpenGL, xvfb-run with GLX, or --headless";
        int major, minor;
        // Versions 1.3, 1.4 and 2.0 pass; 1.2 does not.
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryVer)(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return $"the display's GLX {major}.{minor} is too old (1.3 is needed); use --headless";

        // Name and value pairs, closed by a 0 that tells GLX where the list ends.
        int* fbAttribs = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)choose)(display, XDefaultScreen(display), fbAttribs, &count);
        if (configs == null || count == 0)
            return "the display offers no OpenGL framebuffer for a window; use --headless";
        try
        {
            // A u8 literal is followed by a zero byte in memory, so its pointer serves as a C
            // string.
            var createName = "glXCreateContextAttribsARB"u8;
            IntPtr create;
            fixed (byte* n = createName) create = ((delegate* unmanaged<byte*, IntPtr>)getProc)(n);
            if (create == IntPtr.Zero) return "the OpenGL driver cannot make an OpenGL 3.3 context (no glXCreateContextAttribsARB); use --headless";
            int* ctxAttribs = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxProfileMask, GlxCoreBit, 0 };
            // The order matters: clear the count, install the handler, create, sync, restore.
            // Xlib's default handler ends the process on an error such as a refused context.
            xErrors = 0;
            var old = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
            var ctx = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(display, configs[0], IntPtr.Zero, 1, ctxAttribs);
            // X errors arrive later than the call that caused them; the sync waits for them while
            // OnXError is still installed.
            XSync(display, 0);
            XSetErrorHandler(old);
            // Either sign is enough to refuse: no context, or an error reported on the way.
            if (ctx == IntPtr.Zero || xErrors > 0)
                return "the OpenGL driver does not offer OpenGL 3.3, which the game needs; update the graphics driver, or use --headless";
            ((delegate* unmanaged<IntPtr, IntPtr, void>)destroy)(display, ctx);
            return null;
        }
        finally { XFree((IntPtr)configs); }
    }

    static bool Get(IntPtr lib, string name, out IntPtr fn) => NativeLibrary.TryGetExport(lib, name, out fn) && fn != IntPtr.Zero;

    /// <summary>
    /// Called from native code through its address only. It must not throw, and it returns normally
    /// so that the probe carries on.
    /// </summary>
    [UnmanagedCallersOnly]
    static int OnXError(IntPtr display, IntPtr error) { xErrors++; return 0; }

    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
}
