using System.Diagnostics;
using Dashblade.Desktop.Platform;
using Dashblade.Desktop.Rendering;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Input;
using Dashblade.Game.Launch;
using Dashblade.Game.Menu;
using Dashblade.Game.Platform;
using Dashblade.Game.Replays;
using Raylib_cs;

namespace Dashblade.Desktop;

/// <summary>The game in a native window: draws the scene each frame, plays the mixed sound and feeds input in.</summary>
public static class WindowRun
{

    public static int Run(LaunchOptions options, string dataDir, ReplayFile? replay = null)
    {
        var problem = DisplayCheck.Result();
        if (problem != null)
        {
            Console.Error.WriteLine("dashblade: " + problem);
            return 1;
        }
        // DASHBLADE_UNCAPPED=1 draws as fast as it can (for measuring the renderer); otherwise the game's target.
        bool uncapped = Environment.GetEnvironmentVariable("DASHBLADE_UNCAPPED") == "1";
        RaylibLog.Install(Environment.GetEnvironmentVariable("DASHBLADE_RAYLIB_LOG") == "1");
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        var settings = PlayerSettings.Current;
        if ((Application.vSyncCount > 0 || settings.vsync) && !uncapped) flags |= ConfigFlags.VSyncHint;
        // Multisampling is cheap on a GPU but doubles the cost of software GL (no render device: no GPU).
        if (Environment.GetEnvironmentVariable("DASHBLADE_NO_MSAA") == "1" || !HasRenderDevice()) flags &= ~ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        var (width, height) = WindowPlacement.StartSize(settings);
        StartupClock.Mark("window asked");
        // The faces are rasterised on workers while the window opens (Raylib's log goes to ours by now).
        FontSet.PrepareAhead();
        // So is the sound device; the terminal is ours again once both are open.
        SoundOutput.OpenAhead(dataDir);
        Raylib.InitWindow(width, height, "Dashblade");
        SoundOutput.FinishOpeningAhead();
        StartupClock.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("dashblade: could not open a window (is there a display and an OpenGL 3.3 driver?); try --headless");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause / back)
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(PlayerSettings.MinWidth, PlayerSettings.MinHeight);
        WindowPlacement.Apply(settings, dataDir);
        // Recording where ffmpeg can do it (F9, or the menu's button); without it the button stays hidden.
        recorder = new ScreenRecorder(dataDir);
        ScreenRecording.Recorder = recorder;
        // The command line's choice wins for this run; otherwise the mode the player left.
        if (options.Fullscreen || (settings.Fullscreen && !options.Windowed)) Raylib.ToggleBorderlessWindowed();

        int exitCode = 0;
        // A window runs one host after another: the game, a replay being watched, the game again.
        // The command line's replay is watched as asked (its speed); one chosen in the menu starts at 1x.
        Next? next = replay != null ? new Next(replay, true) : Next.Game(startScene: true);
        while (next != null)
        {
            var now = next;
            string hostDir = now.Replay != null ? ReplaySession.PrepareDataFolder(now.Replay) : dataDir;
            PlayerSettings.Use(settings); // each host starts with the run's settings (a host's end forgets them)
            try { next = RunHost(options, hostDir, dataDir, now, uncapped, ref exitCode); }
            finally
            {
                if (now.Replay != null) { try { Directory.Delete(hostDir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } }
            }
        }
        recorder.Dispose();
        ScreenRecording.Recorder = null;
        WindowPlacement.Remember();
        WindowEvents.Uninstall();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>What the window runs next: the game (from its start scene, or back at the menu) or a replay.</summary>
    sealed record Next(ReplayFile? Replay, bool StartScene)
    {
        public static Next Game(bool startScene) => new(null, startScene);
        public static Next Watch(ReplayFile file) => new(file, false);
    }

    /// <summary>Runs one host until the window closes, the run ends, or the player switches between the game
    /// and a replay (then says what comes next).</summary>
    static Next? RunHost(LaunchOptions options, string hostDir, string dataDir, Next what, bool uncapped, ref int exitCode)
    {
        Next? next = null;
        var replay = what.Replay;
        using (var host = new GameHost(replay?.Seed ?? options.Seed, hostDir, 1f / 60f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            // The built-in player plays through the scripted input; otherwise the window's own input feeds the game.
            if (!options.Autoplay || replay != null) host.Input = null;
            Application.OpenURLHandler = Browser.Open;
            StartupClock.Mark("host");
            using var renderer = new Renderer();
            StartupClock.Mark("renderer");
            using var sound = new SoundOutput(dataDir);
            StartupClock.Mark("sound output");
            Action<float[], int> soundTap = recorder.AddSound;
            var input = new InputFeeder();
            ReplayWatch? watch = null;
            if (replay != null)
            {
                // The recorded input plays; the window's own clicks and keys only steer the watching.
                WindowEvents.Muted = true;
                Dashblade.Game.Sound.SoundBank.CacheFolder = dataDir;
                watch = new ReplayWatch(host, replay);
                if (what.StartScene) watch.SetSpeed(options.ReplaySpeed);
            }
            else
            {
                WindowEvents.Muted = false;
                // The window's events go in inside the host's frame, where a replay recorder hears them.
                if (!options.Autoplay) host.InputSource = input.Feed;
                ReplayRun.Attach(host, options);
                if (what.StartScene) Program.LoadStartScene(host, options);
                else host.LoadScene("Menu");
                StartupClock.Mark("scene");
                AddLoadFigures();
                Showcase.AddIfAsked();
            }

            long frameLimit = options.Frames ?? long.MaxValue;
            double secondsLimit = options.Seconds ?? double.MaxValue;
            int appliedFps = -1;
            var clock = Stopwatch.StartNew();
            var frameClock = Stopwatch.StartNew();
            long frames = 0;
            // the state at start is taken as it is (under Xvfb no window ever has focus)
            bool focused = Raylib.IsWindowFocused(), paused = !focused || Raylib.IsWindowMinimized();
            bool screenshotTaken = false;
            bool profile = Environment.GetEnvironmentVariable("DASHBLADE_PROFILE") == "1";
            var part = new Stopwatch();
            double stepMs = 0, drawMs = 0, presentMs = 0, soundMs = 0;
            long drawAlloc = 0, frameAlloc = 0;
            double gameSeconds = 0;
            while (true)
            {
                if (Raylib.WindowShouldClose() || Application.quitRequested) break;
                // no target (0 or below) still means 60: a game loop that spins flat out only heats the machine
                int fps = uncapped ? 0 : PlayerSettings.Current.frameCap > 0 ? PlayerSettings.Current.frameCap : Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
                if (fps != appliedFps) { Raylib.SetTargetFPS(fps); appliedFps = fps; }

                long frameAllocBefore = profile ? GC.GetAllocatedBytesForCurrentThread() : 0;
                WatchFocus(ref focused, ref paused);
                Screen.width = Math.Max(1, Raylib.GetScreenWidth());
                Screen.height = Math.Max(1, Raylib.GetScreenHeight());

                float dt = (float)frameClock.Elapsed.TotalSeconds;
                frameClock.Restart();
                if (frames == 0) dt = 1f / 60f;
                part.Restart();
                if (watch != null)
                {
                    if (WatchKeys(watch)) { next = Next.Game(startScene: false); break; }
                    watch.Advance();
                }
                else host.Step(dt);
                stepMs += part.Elapsed.TotalMilliseconds;
                if (frames == 0) StartupClock.Mark("first step");
                if (MenuReplays.WatchRequested is ReplayFile chosen)
                {
                    MenuReplays.WatchRequested = null;
                    next = Next.Watch(chosen);
                    break;
                }
                if (InputState.GetKeyDown(KeyCode.F11) || (InputState.GetKeyDown(KeyCode.Enter) && InputState.GetKey(KeyCode.Alt))) ToggleFullscreen();
                bool snap = InputState.GetKeyDown(KeyCode.F12);
                if (InputState.GetKeyDown(KeyCode.F9)) ScreenRecording.Toggle();
                sound.Tap = recorder.Recording ? soundTap : null;
                frames++;
                if (frames == 2) AddLoadDecals(); // once the floor has started
                gameSeconds += Math.Min(dt, Time.MaximumDeltaTime);
                part.Restart();
                sound.Pump();
                soundMs += part.Elapsed.TotalMilliseconds;

                bool last = frames >= frameLimit || gameSeconds >= secondsLimit;
                part.Restart();
                long allocBefore = profile ? GC.GetAllocatedBytesForCurrentThread() : 0;
                Raylib.BeginDrawing();
                renderer.Draw();
                FocusRing.Draw();
                recorder.CaptureFrame();
                recorder.Poll();
                // After the capture: the mark is for the player, not the video.
                if (recorder.Recording) DrawRecordingMark();
                if (profile && frames > 120) drawAlloc += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
                drawMs += part.Elapsed.TotalMilliseconds;
                if (frames == 1) StartupClock.Mark("first draw");
                if (snap) Screenshot.Save(dataDir);
                if (last && options.Screenshot != null)
                {
                    screenshotTaken = Screenshot.Write(options.Screenshot);
                    if (!screenshotTaken) exitCode = 1;
                }
                part.Restart();
                Raylib.EndDrawing();
                presentMs += part.Elapsed.TotalMilliseconds;
                // The whole frame: the window's input, the game's step, the sound, the drawing and the recorder.
                if (profile && frames > 120) frameAlloc += GC.GetAllocatedBytesForCurrentThread() - frameAllocBefore;
                if (frames == 1) StartupClock.FirstFrame("window");
                if (profile && frames % 120 == 0)
                {
                    Console.Error.WriteLine($"frame {frames}: step {stepMs / 120:0.00} ms, draw {drawMs / 120:0.00} ms, present {presentMs / 120:0.00} ms, sound {soundMs / 120:0.00} ms, gc0 {GC.CollectionCount(0)}, renderer allocated {drawAlloc} bytes, whole frames {frameAlloc} bytes");
                    drawAlloc = frameAlloc = 0;
                    stepMs = drawMs = presentMs = soundMs = 0;
                    var pm = renderer.PassMs;
                    Console.Error.WriteLine($"  opaque {pm[0] / 120:0.00}, shadows {pm[1] / 120:0.00}, transparent {pm[2] / 120:0.00}, sprites {pm[3] / 120:0.00}, particles {pm[4] / 120:0.00}, texts {pm[5] / 120:0.00}, overlay {pm[6] / 120:0.00}");
                    Array.Clear(pm);
                    Console.Error.WriteLine("  " + renderer.Stats());
                }
                if (last) break;
            }
            if (options.Screenshot != null && !screenshotTaken && exitCode == 0)
            {
                // Closed before the last frame: the picture is of what was last drawn.
                Raylib.BeginDrawing();
                renderer.Draw();
                if (!Screenshot.Write(options.Screenshot)) exitCode = 1;
                Raylib.EndDrawing();
            }
            if (watch == null && !ReplayRun.FinishRecording(options, frames, clock.Elapsed.TotalSeconds)) exitCode = 1;
            if (next == null) Program.PrintSummary(options, frames, clock.Elapsed.TotalSeconds);
            if (watch != null && next == null && options.Summary)
                Console.WriteLine(ReplayRun.Verdict(replay!, watch.Session, RunSummary.Build(watch.Session.PlaybackFrame, 0), out _));
            watch?.Session.Detach();
        }
        return next;
    }

    /// <summary>The keys of watching: Space or P pauses, 1, 2 and 4 set the speed (Tab steps through them),
    /// Escape goes back to the menu; on a pad A or Start pauses, RB steps the speed, B goes back. True when
    /// the watcher is done.</summary>
    static bool WatchKeys(ReplayWatch watch)
    {
        // Raylib's queue of pressed keys keeps a press that was let go before the frame (a quick tap).
        bool done = false;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (k)
            {
                case KeyboardKey.Escape: case KeyboardKey.Backspace: done = true; break;
                case KeyboardKey.Space: case KeyboardKey.P: watch.TogglePause(); break;
                case KeyboardKey.One: case KeyboardKey.Kp1: watch.SetSpeed(1); break;
                case KeyboardKey.Two: case KeyboardKey.Kp2: watch.SetSpeed(2); break;
                case KeyboardKey.Four: case KeyboardKey.Kp4: watch.SetSpeed(4); break;
                case KeyboardKey.Tab: watch.NextSpeed(); break;
            }
        }
        if (done) return true;
        if (Raylib.IsGamepadAvailable(0))
        {
            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)) return true;
            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)) watch.TogglePause();
            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightTrigger1)) watch.NextSpeed();
        }
        return false;
    }

    /// <summary>DASHBLADE_FIGURES=N: N more stand-in figures on rings round the centre, to measure the renderer under load.</summary>
    static void AddLoadFigures()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("DASHBLADE_FIGURES"), out int n) || n <= 0) return;
        n = Math.Min(n, 2000);
        for (int i = 0; i < n; i++)
        {
            float ring = 3f + 2.2f * (i % 6), a = i * 2.399963f; // golden angle spreads them evenly
            Dashblade.Game.Scenes.ArenaSet.CreateStandIn(new System.Numerics.Vector3(MathF.Sin(a) * ring, 0.03f, MathF.Cos(a) * ring));
        }
    }

    /// <summary>DASHBLADE_DECALS=N: N blood stains scattered on the arena floor, to measure the renderer under load.</summary>
    static void AddLoadDecals()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("DASHBLADE_DECALS"), out int n) || n <= 0) return;
        var floor = World.FindBehaviour<Dashblade.Game.Effects.BloodOnGround>();
        if (floor == null) return;
        var rng = new Random(5);
        n = Math.Min(n, floor.maxDecals);
        for (int i = 0; i < n; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau, r = MathF.Sqrt((float)rng.NextDouble()) * 13f;
            var red = new Dashblade.Engine.Rendering.Color(0.45f + 0.2f * (float)rng.NextDouble(), 0.03f, 0.05f, 1f);
            floor.Lay(new System.Numerics.Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r), red, i % 4 == 0);
        }
    }

    /// <summary>Whether GL runs on a render device (false: software GL, where multisampling doubles the cost).</summary>
    static ScreenRecorder recorder = null!;

    static void DrawRecordingMark()
    {
        int w = Raylib.GetScreenWidth();
        bool on = (Environment.TickCount64 / 500) % 2 == 0;
        if (on) Raylib.DrawCircle(w - 70, 26, 9f, new Color(220, 30, 40, 255));
        Raylib.DrawText("REC", w - 54, 17, 20, new Color(240, 230, 210, 255));
    }

    public static bool HasRenderDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try { return Directory.Exists("/dev/dri") && Directory.GetFiles("/dev/dri", "renderD*").Length > 0; }
        catch (Exception) { return true; }
    }

    static void ToggleFullscreen()
    {
        // The windowed size and place are taken before the window fills the screen.
        if (!WindowPlacement.IsFullscreen) WindowPlacement.Remember();
        Raylib.ToggleBorderlessWindowed();
        WindowPlacement.Remember();
    }

    /// <summary>Tells the game when the window loses or regains focus, and pauses it while the window is in
    /// the background or minimised (a round left behind an alt-tab waits for the player).</summary>
    static void WatchFocus(ref bool focused, ref bool paused)
    {
        bool f = Raylib.IsWindowFocused();
        bool p = !f || Raylib.IsWindowMinimized();
        if (f != focused) { focused = f; World.SendApplicationFocus(f); }
        if (p != paused) { paused = p; World.SendApplicationPause(p); }
    }
}
