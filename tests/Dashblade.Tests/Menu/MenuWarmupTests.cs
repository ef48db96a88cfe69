/*
 * Checks that a menu built after MenuWarmup.Start holds the very same glyph textures and awakening
 * sounds that the shared art and sound classes hand out, compared by reference so that an equal
 * copy would fail.
 */
using Dashblade.Engine.Audio;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Scenes;
using Dashblade.Game.Sound;

namespace Dashblade.Tests.Menu;

public class MenuWarmupTests
{
    [Fact]
    public void Menu_built_after_the_warm_up_uses_the_pieces_it_made()
    {
        MenuWarmup.Start();
        using var host = GameHost.Headless(seed: 1);
        MenuFixture.Load(host);
        var refs = MenuScene.Last!;
        for (int trial = 1; trial <= 9; trial++)
        {
            // The symbols array counts from zero, so trial 1 is at index 0 and trial 9 at index 8.
            var glyph = refs.symbols[trial - 1]!.transform.Find("Glyph")!.gameObject.GetComponent<SpriteRenderer>()!;
            Assert.Same(MenuGlyphs.Glyph(trial), glyph.texture);
            // Four values per pixel of a square texture.
            Assert.Equal(MenuGlyphs.Size * MenuGlyphs.Size * 4, glyph.texture!.pixels.Length);
        }
        Assert.Same(MenuSounds.OrbAwaken, refs.levelOrbs[0]!.GetComponent<AudioSource>()!.clip);
        Assert.Same(MenuSounds.EndlessAwaken, refs.endlessButton!.GetComponent<AudioSource>()!.clip);
        Assert.True(MenuSounds.EndlessAwaken.samples.Length > MenuSounds.OrbAwaken.samples.Length);
    }
}
