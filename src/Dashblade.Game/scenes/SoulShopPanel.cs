using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Audio;

namespace Dashblade.Game.Scenes;

/// <summary>The soul shop's panel, the same in a round and in the menu: the heading, the balance with the soul
/// icon, four pack cards (the souls they add, and the price label "-" until the store gives one) and the close
/// button. Hidden when built.</summary>
public static class SoulShopPanel
{
    public static readonly Vector2 Size = new(1320f, 660f);
    static readonly Vector2 CardSize = new(270f, 330f);
    static readonly string[] Amounts = { "1000", "2250", "5000", "15000" };
    static readonly string[] Names = { "IapButton1000", "IapButton2250", "IapButton5000", "IapButton15000" };

    public sealed class Parts
    {
        public GameObject root = null!, close = null!;
        public readonly GameObject[] packs = new GameObject[4];
        public Label balance = null!;
    }

    public static Parts Build(GameObject parent, Vector2 at)
    {
        var p = new Parts();
        var root = PanelKit.Panel(parent, "ShopElements", at, Size, seal: false);
        p.root = root;
        PanelKit.SealMark(root, new Vector2(-Size.X * 0.5f + 50f, Size.Y * 0.5f - 50f), 60f);
        PanelKit.Text(root, "Heading", "SOUL SHOP", new Vector2(0f, 262f), new Vector2(800f, 80f), 60f, bold: true, spacing: 14f);
        var balanceRow = PanelKit.Node(root, "Balance", new Vector2(0f, 172f), new Vector2(600f, 90f));
        PanelKit.SoulIcon(balanceRow, new Vector2(-110f, 0f), 72f);
        p.balance = PanelKit.Text(balanceRow, "SoulsNumberShop", "0", new Vector2(95f, 0f), new Vector2(300f, 90f), 72f, bold: true,
            color: PanelKit.SoulNumber, align: TextAnchor.MiddleLeft);
        PanelKit.Divider(root, new Vector2(0f, 114f), 900f);

        for (int i = 0; i < 4; i++) p.packs[i] = PackCard(root, Names[i], Amounts[i], new Vector2(-459f + i * 306f, -95f), i);
        var closed = PanelKit.Text(root, "NoPacks", "No soul packs are on sale in this build.\nSouls are earned in the arena.",
            new Vector2(0f, -95f), new Vector2(1000f, 160f), 36f, color: PanelKit.CreamFaint.WithAlpha(0.9f));
        closed.gameObject.SetActive(false);
        var stock = root.AddComponent<ShopStock>();
        stock.packs = p.packs;
        stock.noPacks = closed.gameObject;

        var close = PanelKit.Button(root, "ShopCloseButton", "X", new Vector2(Size.X * 0.5f - 52f, Size.Y * 0.5f - 52f),
            new Vector2(72f, 72f), PanelKit.ButtonStyle.Ink, 36f);
        p.close = close.gameObject;
        LockedLook.On(p.close);
        root.SetActive(false);
        return p;
    }

    /// <summary>A pack: a tall button with a column of soul icons (more for bigger packs), the souls it adds,
    /// and its price on a lacquer plate at the foot.</summary>
    static GameObject PackCard(GameObject parent, string name, string amount, Vector2 at, int tier)
    {
        var b = PanelKit.Button(parent, name, "", at, CardSize, tier == 3 ? PanelKit.ButtonStyle.Gold : PanelKit.ButtonStyle.Ink);
        var go = b.gameObject;
        LockedLook.On(go);
        int icons = tier + 1;
        for (int k = 0; k < icons; k++)
        {
            float x = (k - (icons - 1) * 0.5f) * 46f;
            PanelKit.SoulIcon(go, new Vector2(x, 96f + (k % 2) * 8f), 70f);
        }
        PanelKit.Text(go, "Amount", amount, new Vector2(0f, 10f), new Vector2(250f, 80f), 62f, bold: true, color: PanelKit.SoulNumber).raycastTarget = false;
        PanelKit.Text(go, "Caption", "SOULS", new Vector2(0f, -44f), new Vector2(250f, 40f), 26f, bold: true, spacing: 8f,
            color: PanelKit.CreamFaint.WithAlpha(0.9f)).raycastTarget = false;
        var plate = PanelKit.Node(go, "PricePlate", new Vector2(0f, -118f), new Vector2(220f, 64f));
        PanelKit.Frame(plate, 8f, PanelKit.Lacquer, PanelKit.Cream.WithAlpha(0.7f), 2f);
        PanelKit.Text(plate, "Price", "-", Vector2.Zero, new Vector2(210f, 60f), 36f, bold: true, spacing: 2f).raycastTarget = false;
        return go;
    }

    /// <summary>A click: the button sound, then the operation.</summary>
    public static void Bind(GameObject button, Action action)
    {
        var b = button.GetComponent<Button>();
        if (b == null) return;
        b.onClick += () =>
        {
            SoundManager.Instance?.PlayMenuButton();
            action();
        };
    }
}
