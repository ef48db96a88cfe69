using System.Numerics;
using Dashblade.Desktop.Platform;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Input;

namespace Dashblade.Bench;

/// <summary>What the desktop does every frame besides the game and the drawing, without a window: the window's
/// input events (cursor moves, a key pressed and let go, the stick) taken into the frame, a line into the log
/// file, and the recorder asked while it is off. Prints the bytes allocated per frame (the goal is 0).</summary>
public static class DesktopBench
{
    public static int Run(string[] args)
    {
        const int Frames = 200_000;
        string dir = Path.Combine(Path.GetTempPath(), "dashblade-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = GameHost.Headless(seed: 1, dataDir: dir);
            LogFile.Open(dir, echo: false);
            var recorder = new ScreenRecorder(dir);
            const string line = "Kill Streak Timed Out!";
            void Frame(int i)
            {
                InputState.PostEvent(InputEvent.Pointer(InputEventKind.PointerMove, new Vector2(i % 1280, 360)));
                if (i % 30 == 0) InputState.PostEvent(InputEvent.Key(InputEventKind.KeyDown, KeyCode.F1));
                if (i % 30 == 5) InputState.PostEvent(InputEvent.Key(InputEventKind.KeyUp, KeyCode.F1));
                InputState.PostStick(i % 60 < 30 ? Vector2.Zero : new Vector2(0.5f, 0f));
                InputState.ApplyFrame();
                if (i % 10 == 0) Log.Write(line);
                recorder.CaptureFrame();
                recorder.Poll();
            }
            for (int i = 0; i < 60_000; i++) Frame(i); // warm up (until the compiler has settled)
            var types = AllocationTypes.StartIfAsked();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++) Frame(i);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            types?.Print();
            LogFile.Close();
            Console.WriteLine($"desktop per-frame work (input events, log file, recorder off): {(double)bytes / Frames:0.##} bytes allocated per frame over {Frames} frames");
            return 0;
        }
        finally
        {
            LogFile.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
