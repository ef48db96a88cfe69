/*
 * Asks OverlayCover.Covers whether a UI object hides the whole screen. Each row starts from the
 * same enabled black image and spoils one property, so a failing row points at the condition that
 * was missed. The headless host is created first because the screen size is read from the running
 * engine.
 */
using Dashblade.Desktop.Rendering;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;

namespace Dashblade.Tests.Desktop;

/// <summary>The renderer leaves out what an opaque screen hides; anything that lets a pixel through must not count.</summary>
public class OverlayCoverTests
{
    [Theory]
    [InlineData("black", true)]
    [InlineData("faded", false)]
    [InlineData("group faded", false)]
    [InlineData("short of the edge", false)]
    [InlineData("turned", false)]
    [InlineData("rounded", false)]
    [InlineData("half filled", false)]
    [InlineData("button", false)]
    [InlineData("disabled", false)]
    public void Only_a_plain_opaque_rectangle_over_the_whole_screen_covers_it(string kind, bool covers)
    {
        using var host = GameHost.Headless(seed: 1);
        var go = new GameObject("layer");
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.color = Color.black;
        // These are the values for a full cover. The black row matches no case below and keeps
        // them, which makes it the one row expected to be true.
        float w = Screen.width, h = Screen.height, alpha = 1f;
        switch (kind)
        {
            case "faded": img.color = new Color(0, 0, 0, 0.98f); break;
            // The fade comes in through the alpha argument while the image's own colour stays
            // opaque, so both must be looked at.
            case "group faded": alpha = 0.9f; break;
            // Two units off the width leave a strip at the edge uncovered.
            case "short of the edge": w -= 2; break;
            case "turned": go.transform.eulerAngles = new System.Numerics.Vector3(0, 0, 5); break;
            case "rounded": img.shape = ImageShape.RoundedRect; break;
            case "half filled": img.fillAmount = 0.5f; break;
            case "button": go.AddComponent<Button>(); break;
            case "disabled": img.enabled = false; break;
        }
        Assert.Equal(covers, OverlayCover.Covers(go, 0, 0, w, h, alpha));
    }
}
