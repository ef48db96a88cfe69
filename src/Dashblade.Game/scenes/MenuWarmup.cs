using Dashblade.Engine.Core;
using Dashblade.Game.Art;
using Dashblade.Game.Sound;

namespace Dashblade.Game.Scenes;

/// <summary>The menu's art that is made by code and depends on nothing else (the altar's glyphs and sounds,
/// the hall's textures and meshes), made on workers from the program's start while the window opens, so the
/// menu's build only puts the pieces together.</summary>
public static class MenuWarmup
{
    static Task? running;

    /// <summary>Starts making the pieces (once; later calls do nothing).</summary>
    public static void Start()
    {
        if (running != null) return;
        running = Task.Run(() => Parallel.Invoke(
            () => _ = MenuSounds.EndlessAwaken,
            () => _ = MenuSounds.OrbAwaken,
            () => Parallel.For(1, 10, trial => MenuGlyphs.Glyph(trial)),
            () => { _ = MenuTextures.NightSky; _ = MenuTextures.Clouds; },
            () => { _ = MenuTextures.Glow; _ = MenuTextures.Ring; _ = MenuTextures.Paper; },
            () =>
            {
                _ = MenuArt.Floor; _ = MenuArt.BackWall; _ = MenuArt.MoonGate; _ = MenuArt.Rafters; _ = MenuArt.Dais;
                _ = MenuArt.SkyDisc; _ = MenuArt.CloudDisc; _ = MenuArt.Pillar; _ = MenuArt.StoneLantern; _ = MenuArt.LanternWindow;
            },
            () =>
            {
                _ = MenuArt.Altar; _ = MenuArt.Pedestal; _ = MenuArt.OrbSphere; _ = MenuArt.ShellSphere; _ = MenuArt.OrbFrame;
                _ = MenuArt.EndlessFrame; _ = MenuArt.Connector; _ = MenuArt.Tablet;
            }));
    }

    /// <summary>Waits for the pieces before the menu uses them (their caches are filled by one thread at a
    /// time). A piece that failed is made again where it is first used, as without the warm-up.</summary>
    internal static void Wait()
    {
        var t = running;
        if (t == null) return;
        try { t.Wait(); }
        catch (AggregateException e) { Log.Write("Menu warm-up failed (" + e.InnerException?.Message + "); the menu makes its pieces itself"); }
    }
}
