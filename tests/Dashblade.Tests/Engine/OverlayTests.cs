/*
 * Tests the layout of UI elements and how they answer the pointer, in a host with a 1920 by 1080
 * window. The tests build a small tree of canvas and elements, queue pointer events on the host's
 * input and run frames, since clicks and drags are acted on while frames run. Positions are in
 * screen pixels with y counted upwards from the bottom.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;

namespace Dashblade.Tests.Engine;

public class OverlayTests
{
    /// <summary>
    /// Builds a stretched canvas holding a panel with a centred button. The canvas is returned too,
    /// so that a test can switch off the whole tree.
    /// </summary>
    static (GameObject canvas, Button button) Build()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvas.transform, false);
        var prt = panel.AddComponent<RectTransform>();
        // Anchor and pivot are both the top-right corner, so the offset moves the whole panel 60
        // in from each edge. In a 1920 by 1080 window it covers x 1260 to 1860 and y 720 to 1020.
        prt.Anchor(1f, 1f); prt.pivot = new Vector2(1, 1); prt.sizeDelta = new Vector2(600, 300); prt.anchoredPosition = new Vector2(-60, -60);
        panel.AddComponent<Image>().color = new Dashblade.Engine.Rendering.Color(0, 0, 0, 0.85f);
        var go = new GameObject("Button");
        go.transform.SetParent(panel.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(300, 120);
        var b = go.AddComponent<Button>();
        return (canvas, b);
    }

    [Fact]
    public void LayoutScalesTheReferenceCanvasToTheWindow()
    {
        using var host = new GameHost(1, null, 1f / 60, 1920, 1080);
        var (_, b) = Build();
        var (x, y, w, h) = b.rectTransform.GetScreenRect();
        // Panel: top-right, 60 in from the corner; the button is centred in it.
        Assert.Equal(1920 - 60 - 300 - 150, x, 2);
        Assert.Equal(1080 - 60 - 150 - 60, y, 2);
        Assert.Equal(300, w, 2); Assert.Equal(120, h, 2);
        // Halving both sides of the window halves the scale, so the 300 wide button measures 150.
        Screen.width = 960; Screen.height = 540;
        (_, _, w, _) = b.rectTransform.GetScreenRect();
        Assert.Equal(150, w, 2);
    }

    [Fact]
    public void HitTestSeesOnlyShownElementsAndClicksNeedPressAndReleaseOver()
    {
        using var host = new GameHost(1, null, 1f / 60, 1920, 1080);
        var (canvas, b) = Build();
        int clicks = 0;
        b.onClick += () => clicks++;
        // The centre of the button, (1560, 870).
        var over = new Vector2(1920 - 60 - 300, 1080 - 60 - 150);
        Assert.True(UISystem.IsPointerOverUI(over));
        Assert.False(UISystem.IsPointerOverUI(new Vector2(100, 100)));
        host.Input!.Tap(over);
        host.RunFrames(2);
        Assert.Equal(1, clicks);
        // A press on the button that is let go elsewhere must not count as a click.
        host.Input.Press(over); host.Input.Release(new Vector2(10, 10));
        host.RunFrames(2);
        Assert.Equal(1, clicks);
        b.interactable = false;
        host.Input.Tap(over); host.RunFrames(2);
        Assert.Equal(1, clicks);
        // Only the root is switched off, yet the panel and button below it must stop catching the
        // pointer.
        canvas.SetActive(false);
        Assert.False(UISystem.IsPointerOverUI(over));
    }

    [Fact]
    public void ASliderFollowsTheDragAndEndsWhereThePointerIsLetGo()
    {
        using var host = new GameHost(1, null, 1f / 60, 1920, 1080);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var go = new GameObject("Slider");
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(1000, 60); // centred: x from 460 to 1460
        var s = go.AddComponent<Slider>();
        // The value is the pointer's place along the track: (1260 - 460) / 1000 = 0.8 at the
        // press, then 0.7 after the move to 1160.
        host.Input!.Press(new Vector2(1260, 540));
        host.Input.Move(new Vector2(1160, 540));
        host.RunFrames(2);
        Assert.Equal(0.7f, s.value, 3);
        // The last moves and the release arrive in one frame: the value is where the pointer was let go.
        host.Input.Release(new Vector2(760, 540));
        host.RunFrames(1);
        Assert.Equal(0.3f, s.value, 3);
        // With the button up, a pointer at 1400 would mean 0.94, but the slider must keep 0.3.
        host.Input.Hover(new Vector2(1400, 540));
        host.RunFrames(1);
        Assert.Equal(0.3f, s.value, 3);
    }
}
