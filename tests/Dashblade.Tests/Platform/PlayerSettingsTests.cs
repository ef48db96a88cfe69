/*
 * Checks that player settings survive a save and load, that unusable files fall back to defaults,
 * and that the settings reach the camera and caption code. The file tests share one temporary
 * folder per test instance and go through Save and Load. The effect tests start a headless host
 * and hand settings over with Use. Load also makes its result the static PlayerSettings.Current,
 * so this state outlives a test unless it is reset.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Platform;

/// <summary>settings.json: kept between runs, a damaged file gives the defaults with one log line and is
/// rewritten whole at the next change; the comforts reach the shake, the glitch and the captions.</summary>
public class PlayerSettingsTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so each theory
    /// row gets its own folder and the next test does not inherit these settings.
    /// </summary>
    public void Dispose() { PlayerSettings.Reset(); dir.Dispose(); }

    [Fact]
    public void SettingsComeBackAsTheyWereSaved()
    {
        // The negative windowY must come back unchanged, whereas a negative width in a file is
        // answered with the default.
        var s = new PlayerSettings
        {
            windowMode = "fullscreen", windowWidth = 1024, windowHeight = 768, windowX = 40, windowY = -20,
            vsync = true, frameCap = 144, cameraShake = false, reducedFlashes = true, captions = "gamepad",
        };
        Assert.True(s.Save(dir.Path));
        var back = PlayerSettings.Load(dir.Path);
        Assert.True(back.SameAs(s));
        Assert.Same(back, PlayerSettings.Current);
        Assert.Equal(Dashblade.Engine.Input.InputKind.Gamepad, TutorialCaptions.CurrentKind);
        Assert.Equal(new[] { dir.File(PlayerSettings.FileName) }, Directory.GetFiles(dir.Path)); // no temp file left
    }

    [Theory]
    [InlineData("{\"windowWidth\": 800,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("{\"windowWidth\": -5, \"frameCap\": \"fast\", \"captions\": \"telepathy\", \"vsync\": 1}")]
    [InlineData("{\"vsync\": true, \"vsync\": false}")] // a key twice stopped every start
    public void ADamagedFileGivesTheDefaultsWithOneLogLine(string text)
    {
        File.WriteAllText(dir.File(PlayerSettings.FileName), text);
        Log.Clear();
        var s = PlayerSettings.Load(dir.Path);
        Assert.True(s.SameAs(new PlayerSettings()));
        // The count is per load, not per bad value: the row with four unusable values must still
        // log a single line.
        Assert.Equal(1, Log.Count("Settings: "));
        // Left as it is until the next change, which rewrites the whole file.
        Assert.Equal(text, File.ReadAllText(dir.File(PlayerSettings.FileName)));
        s.windowWidth = 900;
        Assert.True(s.Save(dir.Path));
        Assert.Equal(900, PlayerSettings.Load(dir.Path).windowWidth);
    }

    [Fact]
    public void UsableValuesSurviveBesideABadOne()
    {
        File.WriteAllText(dir.File(PlayerSettings.FileName), "{\"windowWidth\": 800, \"windowHeight\": 600, \"cameraShake\": \"off\", \"frameCap\": 10}");
        var s = PlayerSettings.Load(dir.Path);
        Assert.Equal((800, 600), (s.windowWidth, s.windowHeight));
        // The text "off" is not read as false, so the shake keeps its default of true while the
        // sizes beside it are taken.
        Assert.True(s.cameraShake);
        Assert.Equal(PlayerSettings.MinFrameCap, s.frameCap); // a cap too low to play at is raised
    }

    [Fact]
    public void NoFileIsTheDefaultsWithoutALogLine()
    {
        Log.Clear();
        Assert.True(PlayerSettings.Load(dir.Path).SameAs(new PlayerSettings()));
        Assert.Equal(0, Log.Count("Settings: "));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CameraShakeOffShakesByNothing(bool shake)
    {
        using var host = GameHost.Headless();
        PlayerSettings.Use(new PlayerSettings { cameraShake = shake });
        var cam = new GameObject("camera");
        cam.transform.localPosition = new Vector3(0, 12, -9);
        cam.AddComponent<CameraShake>();
        bool moved = false;
        CameraShake.Shake(0.5f, 0.4f);
        // The position is compared after every frame and the results are joined, because a shake
        // may pass through the rest position on any single frame.
        for (int i = 0; i < 10; i++) { host.RunFrames(1); moved |= cam.transform.localPosition != new Vector3(0, 12, -9); }
        Assert.Equal(shake, moved);
    }

    [Fact]
    public void ReducedFlashesSoftenTheGlitch()
    {
        using var host = GameHost.Headless();
        var camObj = new GameObject("camera");
        var cam = camObj.AddComponent<Camera>();
        var t = camObj.AddComponent<CameraTransition>();
        t.DoTransition(cam, cam, 1f, 1f);
        Assert.Equal(1f, camObj.GetComponent<CameraGlitch>()!.strength);
        PlayerSettings.Use(new PlayerSettings { reducedFlashes = true });
        // A second transition is started after Use, so that the reduced setting is in force when
        // the glitch strength is set.
        t.DoTransition(cam, cam, 1f, 1f);
        Assert.Equal(CameraTransition.ReducedStrength, camObj.GetComponent<CameraGlitch>()!.strength);
    }
}
