/*
 * Builds one hidden scroll panel per trial out of MenuOverlay's widgets and PanelKit's frames.
 * MenuOverlay.Build calls Build for trials 1 to 9 after making the dimming layer, and stores each
 * returned panel in the refs. The close button goes into the refs too, because its handler needs
 * the controller, which is created later. MenuScene then gives each symbol's click component its
 * matching scroll.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;

namespace Dashblade.Game.Scenes;

/// <summary>The nine scrolls the altar's symbols open: rice paper between two dark rods, the trial's brush
/// glyph in ink, its name and meaning, a few lines about the trial, a red seal and a close button.</summary>
public static class MenuScrolls
{
    static readonly Color Ink = new(0.08f, 0.07f, 0.07f, 1f), Seal = PanelKit.Seal, Rod = Color.Hex("#2A2020");

    /// <summary>What each scroll says about its trial (line breaks placed for the scroll's width).</summary>
    public static readonly string[] Texts =
    {
        "EVERY PATH BEGINS WITH ONE STEP,\nAND YOU HAVE TAKEN IT.\nTHREE MINUTES AMONG THE DEAD\nAND YOU ARE STILL STANDING.",
        "ONE WARRIOR AGAINST MANY.\nTHE SECOND TRIAL TAUGHT YOU\nTHAT A CROWD IS ONLY EVER\nONE ENEMY AT A TIME.",
        "THE MOUNTAIN DOES NOT MOVE\nFOR THE STORM. IN THE THIRD TRIAL\nYOU HELD YOUR GROUND WHILE\nTHE HORDE BROKE AROUND YOU.",
        "THE RIVER NEVER STOPS,\nYET NEVER HURRIES.\nYOU PASSED THE FOURTH TRIAL\nBY FLOWING BETWEEN THE BLOWS.",
        "A BLADE IS ONLY AS SHARP\nAS THE HAND THAT GUIDES IT.\nTHE FIFTH TRIAL MADE YOUR CUTS\nCLEAN AND YOUR DASHES TRUE.",
        "STRENGTH IS NOT THE WEIGHT\nOF THE ARM BUT THE WILL\nBEHIND IT.\nTHE SIXTH TRIAL IS YOURS.",
        "FIRE CONSUMES THE HESITANT.\nIN THE SEVENTH TRIAL\nYOU STRUCK FIRST\nAND LEFT ONLY EMBERS.",
        "THE MOON SEES EVERY BATTLE\nAND JUDGES NONE. THE EIGHTH\nTRIAL ENDED IN ITS PALE LIGHT\nWITH YOU STILL ON YOUR FEET.",
        "THE LAST TRIAL WAS NEVER\nAGAINST THEM: A STILL HEART\nIN THE STORM. YOUR BLADE IS GOLD,\nAND THE ENDLESS PATH IS OPEN.",
    };


    /// <summary>
    /// The trial number counts from 1, while Texts and the refs' arrays count from 0, hence trial -
    /// 1 below. Only 1 to 9 work: 0 or 10 falls outside the nine entries of Texts and throws.
    /// </summary>
    public static GameObject Build(MenuSceneRefs refs, GameObject root, int trial)
    {
        var scroll = MenuOverlay.Rect(root, "scroll" + trial, new Vector2(0f, 10f), new Vector2(900f, 900f));
        var paper = MenuOverlay.Rect(scroll, "Paper", Vector2.Zero, new Vector2(820f, 820f));
        var pi = paper.AddComponent<Image>();
        pi.shape = ImageShape.Texture;
        pi.texture = MenuTextures.Paper;
        pi.color = Color.white;
        // With centred pivots the paper ends at 410 above and below the middle, and a 44-high rod
        // at 430 spans 408 to 452, so each rod just covers a paper edge. Changing the paper's
        // height means moving the rods.
        foreach (float y in new[] { 430f, -430f })
        {
            var rod = MenuOverlay.Rect(scroll, "Rod", new Vector2(0f, y), new Vector2(900f, 44f));
            PanelKit.Frame(rod, 22f, Rod);
        }

        var glyph = MenuOverlay.Rect(scroll, "Glyph", new Vector2(0f, 215f), new Vector2(300f, 300f));
        PanelKit.Picture(glyph, MenuGlyphs.Glyph(trial), Ink);

        var seal = MenuOverlay.Rect(scroll, "Seal", new Vector2(300f, 300f), new Vector2(80f, 80f));
        PanelKit.Frame(seal, 10f, Seal.WithAlpha(0.9f));
        var sealText = MenuOverlay.Rect(seal, "Number", Vector2.Zero, new Vector2(80f, 80f));
        MenuOverlay.AddLabel(sealText, trial.ToString(), 48f, 0f, PanelKit.Cream);

        Text(scroll, "Name", MenuGlyphs.Names[trial - 1], new Vector2(0f, 30f), 64f, 16f, Ink);
        Text(scroll, "Meaning", MenuGlyphs.Meanings[trial - 1] + "  -  TRIAL " + trial, new Vector2(0f, -28f), 32f, 10f, Seal);
        // The story needs its own box because it runs to four lines. Centred at -170 and 220 high,
        // it reaches down to -280, leaving 18 units above the close button's top edge at -298.
        Text(scroll, "Story", Texts[trial - 1], new Vector2(0f, -170f), 34f, 2f, Ink, new Vector2(780f, 220f));

        var close = MenuOverlay.TextButton(scroll, "CloseButton", "CLOSE", new Vector2(0f, -340f), new Vector2(280f, 84f), 36f);
        // WireButtons later attaches the closing action to the button kept here; without this the
        // button would do nothing.
        refs.scrollCloseButtons[trial - 1] = close;
        scroll.SetActive(false);
        return scroll;
    }

    /// <summary>
    /// Without a box the text gets a single-line one, 1.4 times the font size high: size 64 gives
    /// 89.6.
    /// </summary>
    static void Text(GameObject parent, string name, string text, Vector2 at, float size, float spacing, Color color, Vector2? box = null)
    {
        MenuOverlay.AddLabel(MenuOverlay.Rect(parent, name, at, box ?? new Vector2(780f, size * 1.4f)), text, size, spacing, color);
    }
}
