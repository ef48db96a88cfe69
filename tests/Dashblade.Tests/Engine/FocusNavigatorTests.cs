/*
 * Checks that keys and pad buttons can work the overlay without a mouse. Each test builds its
 * canvases and buttons under a 1920 by 1080 GameHost, hands input to host.Input and runs a frame
 * so that it is taken in. It then reads the results from the static FocusNavigator and InputState.
 * Results must be read after the right frame, because a key counts as pressed down for one frame
 * only.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Input;
using Dashblade.Engine.UI;

namespace Dashblade.Tests.Engine;

/// <summary>Keys and the pad reach the overlay's buttons: a focus moves over the uncovered ones and presses them.</summary>
public class FocusNavigatorTests
{
    /// <summary>
    /// Places a 200 by 100 button with its offset relative to the parent, so buttons 400 or more
    /// apart never overlap.
    /// </summary>
    static Button MakeButton(GameObject parent, string name, Vector2 at, Action onClick)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 100);
        rt.anchoredPosition = at;
        var b = go.AddComponent<Button>();
        b.onClick += onClick;
        return b;
    }

    /// <summary>
    /// The order decides which canvas lies on top: the dialog at 10 covers the scene's at 0.
    /// </summary>
    static GameObject Canvas(int order)
    {
        var c = new GameObject("Canvas" + order);
        c.AddComponent<Canvas>().sortingOrder = order;
        c.AddComponent<RectTransform>().Stretch();
        return c;
    }

    [Fact]
    public void ArrowsAndTheDpadMoveTheFocusAndEnterOrAPressesIt()
    {
        using var host = new GameHost(1, null, 1f / 60, 1920, 1080);
        var canvas = Canvas(0);
        // Collects one letter per press, so it shows both how often and in which order the buttons
        // were pressed.
        string clicked = "";
        var left = MakeButton(canvas, "Left", new Vector2(-300, 0), () => clicked += "L");
        var right = MakeButton(canvas, "Right", new Vector2(300, 0), () => clicked += "R");
        host.RunFrames(1);
        Assert.False(FocusNavigator.RingVisible);

        host.Input!.Key(KeyCode.Right);
        host.RunFrames(1);
        Assert.True(FocusNavigator.RingVisible);
        Assert.Same(left, FocusNavigator.Focused); // the first key shows the ring where reading starts
        host.Input.Key(KeyCode.PadRight);
        host.RunFrames(1);
        Assert.Same(right, FocusNavigator.Focused);
        host.Input.Key(KeyCode.Enter);
        host.RunFrames(1);
        Assert.Equal("R", clicked);
        Assert.False(InputState.GetKeyDown(KeyCode.Enter)); // the press was the button's
        // Both inputs are handed over together: the focus has to move left before A presses, or
        // the result would be RR. Two frames leave time for both.
        host.Input.Key(KeyCode.Left);
        host.Input.Key(KeyCode.PadA);
        host.RunFrames(2);
        Assert.Equal("RL", clicked);

        // Using the mouse again hides the ring; Enter then presses nothing.
        host.Input.Hover(new Vector2(100, 100));
        host.RunFrames(1);
        Assert.False(FocusNavigator.RingVisible);
        host.Input.Key(KeyCode.Enter);
        host.RunFrames(1);
        // Still two letters, so the last Enter reached no button.
        Assert.Equal("RL", clicked);
    }

    [Fact]
    public void APanelOverTheSceneKeepsTheFocusOnItsOwnButtons()
    {
        using var host = new GameHost(1, null, 1f / 60, 1920, 1080);
        var back = Canvas(0);
        MakeButton(back, "Behind", new Vector2(0, 0), () => { });
        var dialog = Canvas(10);
        var panel = new GameObject("Panel");
        panel.transform.SetParent(dialog.transform, false);
        panel.AddComponent<RectTransform>().Stretch();
        // See-through, but stretched over the whole canvas, so it still covers the button behind.
        panel.AddComponent<Image>().color = new Dashblade.Engine.Rendering.Color(0, 0, 0, 0.6f);
        var yes = MakeButton(panel, "Yes", new Vector2(-200, -200), () => { });
        var no = MakeButton(panel, "No", new Vector2(200, -200), () => { });
        host.RunFrames(1);
        host.Input!.Key(KeyCode.Tab);
        host.RunFrames(1);
        Assert.Same(yes, FocusNavigator.Focused);
        host.Input.Key(KeyCode.Tab);
        host.RunFrames(1);
        Assert.Same(no, FocusNavigator.Focused);
        host.Input.Key(KeyCode.Tab);
        host.RunFrames(1);
        // With two buttons the third Tab comes round to the first again, and never stops at the
        // one behind the panel.
        Assert.Same(yes, FocusNavigator.Focused);
    }

    [Fact]
    public void ThePadsBAndStartAreTheBackKey()
    {
        using var host = new GameHost(1, null, 1f / 60, 1920, 1080);
        host.Input!.Key(KeyCode.PadB);
        host.RunFrames(1);
        Assert.True(InputState.GetKeyDown(KeyCode.Escape));
        host.Input.Key(KeyCode.PadStart);
        host.RunFrames(1);
        // The frame without input below shows that a press does not last, so this one comes from
        // PadStart and is not left over from PadB.
        Assert.True(InputState.GetKeyDown(KeyCode.Escape));
        host.RunFrames(1);
        Assert.False(InputState.GetKeyDown(KeyCode.Escape));
    }
}
