using Dashblade.Engine.Core;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;

namespace Dashblade.Game.Menu;

/// <summary>A passed trial's symbol on the altar: a tap unrolls its scroll over the dimmed screen.</summary>
public sealed class SymbolClick : Behaviour, IMenuTappable
{
    public GameObject? scroll, blackLayer, backButton;

    /// <summary>How dark the screen behind an open scroll is.</summary>
    public const float DimAlpha = 0.8f;

    public void OnMouseDown()
    {
        var menu = GameManagerMenu.instance;
        if (menu == null || menu.showingSomething) return;
        var sound = SoundManager.Instance;
        sound?.PlayOneShot(sound.symbolButton);
        Log.Write("Symbol Clicked!");
        menu.showingSomething = true;
        if (blackLayer != null)
        {
            blackLayer.SetActive(true);
            var img = blackLayer.GetComponent<Image>();
            if (img != null) img.color = img.color.WithAlpha(DimAlpha);
        }
        scroll?.SetActive(true);
        backButton?.SetActive(false);
        sound?.PlayOneShot(sound.caligraphy);
    }
}
