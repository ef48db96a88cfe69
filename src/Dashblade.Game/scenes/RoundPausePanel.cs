using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Game.Scenes;

/// <summary>The round's pause button and pause panel (the two volume sliders, resume and quit), its soul shop,
/// the rank label beside the endless results' leaderboard button, and the back key. Built after
/// <see cref="RoundPanels"/>, so these draw over its black layer.</summary>
public static class RoundPausePanel
{
    static readonly Vector2 PanelSize = new(860f, 660f);

    public static void Build(LevelSceneRefs refs)
    {
        var gm = refs.gameManager?.GetComponent<GameManager>();
        var overlay = refs.overlay;

        var pause = PauseButton(overlay);
        var panel = PanelKit.Panel(overlay, "PauseElements", new Vector2(0f, 20f), PanelSize);
        PanelKit.Text(panel, "Heading", "PAUSED", new Vector2(0f, 250f), new Vector2(700f, 90f), 70f, bold: true, spacing: 18f);
        PanelKit.Text(panel, "Hint", "ESC TO RESUME", new Vector2(0f, 192f), new Vector2(600f, 40f), 24f, spacing: 6f,
            color: PanelKit.CreamFaint.WithAlpha(0.8f));
        PanelKit.Divider(panel, new Vector2(0f, 156f), 620f);
        var sound = VolumeRow(panel, "SoundSlider", "SOUND", 80f);
        var music = VolumeRow(panel, "MusicSlider", "MUSIC", -20f);
        var resume = PanelKit.Button(panel, "ResumeButton", "RESUME", new Vector2(-170f, -200f), new Vector2(300f, 110f), PanelKit.ButtonStyle.Lacquer, 40f);
        var quit = PanelKit.Button(panel, "QuitButton", "QUIT", new Vector2(170f, -200f), new Vector2(300f, 110f), PanelKit.ButtonStyle.Ink, 40f);
        panel.SetActive(false);

        var shop = SoulShopPanel.Build(overlay, new Vector2(0f, 30f));

        if (gm == null) return;
        gm.pauseButton = pause.gameObject;
        gm.pauseElements = panel;
        gm.soundSlider = sound;
        gm.musicSlider = music;
        gm.shopElements = shop.root;
        (gm.iapButton1000, gm.iapButton2250, gm.iapButton5000, gm.iapButton15000) = (shop.packs[0], shop.packs[1], shop.packs[2], shop.packs[3]);
        gm.shopCloseButton = shop.close;
        gm.soulsNumberShop = shop.balance;

        SoulShopPanel.Bind(pause.gameObject, gm.pauseGame);
        SoulShopPanel.Bind(resume.gameObject, gm.unPauseGame);
        SoulShopPanel.Bind(quit.gameObject, gm.quitGame);
        sound.onValueChanged += _ => gm.changeSoundLevel();
        music.onValueChanged += _ => gm.changeSoundLevel();
        SoulShopPanel.Bind(shop.packs[0], gm.buy1000Souls);
        SoulShopPanel.Bind(shop.packs[1], gm.buy2250Souls);
        SoulShopPanel.Bind(shop.packs[2], gm.buy5000Souls);
        SoulShopPanel.Bind(shop.packs[3], gm.buy15000Souls);
        SoulShopPanel.Bind(shop.close, gm.closeShop);

        if (gm.LeaderboardButton != null) AddRankLabel(gm.LeaderboardButton);
        BackKey.Add(refs.gameManager!, () => GameManager.instance != null, () => GameManager.instance!.backKeyPressed());
    }

    /// <summary>The pause button in the top left corner: a round ink plate with two cream bars. Hidden until the
    /// round runs.</summary>
    static Button PauseButton(GameObject overlay)
    {
        var b = PanelKit.Button(overlay, "PauseButton", "", Vector2.Zero, new Vector2(96f, 96f), PanelKit.ButtonStyle.Ink);
        var rt = b.GetComponent<RectTransform>()!;
        rt.Anchor(0f, 1f);
        rt.anchoredPosition = new Vector2(78f, -78f);
        for (int i = 0; i < 2; i++)
        {
            var bar = PanelKit.Node(b.gameObject, "Bar" + i, new Vector2(i == 0 ? -14f : 14f, 0f), new Vector2(14f, 44f));
            PanelKit.Frame(bar, 3f, PanelKit.Cream);
        }
        b.gameObject.SetActive(false);
        return b;
    }

    /// <summary>A caption on the left and a 0-to-1 slider on the right.</summary>
    static Slider VolumeRow(GameObject panel, string name, string caption, float y)
    {
        PanelKit.Text(panel, name + "Caption", caption, new Vector2(-250f, y), new Vector2(220f, 60f), 34f, bold: true, spacing: 8f,
            align: TextAnchor.MiddleLeft);
        var go = PanelKit.Node(panel, name, new Vector2(90f, y), new Vector2(460f, 48f));
        var s = go.AddComponent<Slider>();
        s.minValue = 0f;
        s.maxValue = 1f;
        s.color = PanelKit.Gold;
        return s;
    }

    /// <summary>The rank beside the leaderboard button ("RANKED" over the rank), empty until the board answers.</summary>
    static void AddRankLabel(GameObject leaderboardButton)
    {
        var size = leaderboardButton.GetComponent<RectTransform>()?.sizeDelta ?? new Vector2(320f, 110f);
        var l = PanelKit.Text(leaderboardButton, "Rank", "", new Vector2(size.X * 0.5f + 110f, 0f), new Vector2(200f, 110f), 30f, bold: true,
            spacing: 4f, color: PanelKit.Gold);
        l.raycastTarget = false;
    }
}
