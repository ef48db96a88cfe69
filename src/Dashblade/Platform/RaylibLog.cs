using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dashblade.Engine.Core;
using Raylib_cs;

namespace Dashblade.Desktop.Platform;

/// <summary>Raylib's own messages: its warnings and errors go to the terminal and the log, the rest (with
/// DASHBLADE_RAYLIB_LOG=1) to the log. The window library failing to start is turned into the program's own
/// one line and exit 1 here: this Raylib carries on after that failure and crashes.</summary>
public static unsafe class RaylibLog
{
    static bool echoInfo;

    public static void Install(bool showInfo)
    {
        echoInfo = showInfo;
        Raylib.SetTraceLogLevel(showInfo ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        const int Size = 512;
        byte* buffer = stackalloc byte[Size];
        int n = vsnprintf(buffer, Size, (byte*)format, args);
        string text = n <= 0 ? new string(format) : Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, Size - 1));
        string kind = level switch { >= (int)TraceLogLevel.Fatal => "FATAL", >= (int)TraceLogLevel.Error => "ERROR", >= (int)TraceLogLevel.Warning => "WARNING", _ => "INFO" };
        string line = kind + ": " + text;
        Log.Write("raylib: " + line);
        if (level >= (int)TraceLogLevel.Warning || echoInfo) LogFile.Echo(line);
        if (text.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
        {
            LogFile.Notice("dashblade: the window library could not start on this display (see the lines above); try --headless");
            Console.Out.Flush();
            Console.Error.Flush();
            LogFile.Close();
            _exit(1);
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf")] static extern int vsnprintf(byte* buffer, nuint size, byte* format, sbyte* args);
    [DllImport("libc", EntryPoint = "_exit")] static extern void _exit(int code);
}
