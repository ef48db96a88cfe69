using Dashblade.Engine.Core;
using Dashblade.Game.Round;

namespace Dashblade.Game.Scenes;

/// <summary>What the shop panel shows of its packs: the four cards while the store has priced any of them (a
/// pack still at "-" stays on show, locked), and only a plain line when it has priced none (a build without a
/// store), so the player meets no wall of dead cards.</summary>
public sealed class ShopStock : Behaviour
{
    public GameObject[] packs = System.Array.Empty<GameObject>();
    public GameObject? noPacks;

    /// <summary>Some pack has a price.</summary>
    public bool anyOnSale
    {
        get
        {
            foreach (var b in packs) if (SoulPacks.PriceLabel(b)?.text is string t && t != "-") return true;
            return false;
        }
    }

    // After the frame's clicks and the shop's own set-up, before drawing.
    protected override void LateUpdate()
    {
        bool any = anyOnSale;
        foreach (var b in packs) if (b != null && b.activeSelf != any) b.SetActive(any);
        if (noPacks != null && noPacks.activeSelf == any) noPacks.SetActive(!any);
    }
}
