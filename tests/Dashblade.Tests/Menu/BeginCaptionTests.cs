/*
 * Drives the menu with simulated mouse, keyboard and pad input, and checks the wording shown and
 * what a press sets off. The caption tests walk a new save from the loading screen to the altar;
 * the focus test starts as a returning player. That a press counted as a click is read from the
 * log line the orb writes. The last input kind and TutorialCaptions.Fixed are static, so a test
 * that changes the latter must put it back.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Input;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Menu;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Menu;

/// <summary>The captions speak of the input last used: the first start's word under the first orb, and the
/// tutorial's table; Enter (or the pad's A) begins as a click on the orb does.</summary>
public class BeginCaptionTests
{
    static string Word(GameManagerMenu menu) => menu.tutorialTap!.GetComponentInChildren<TextMesh>()!.text;

    /// <summary>
    /// Waits out the loading of a first start and its fade, taps the play button and lets the move
    /// to the altar finish. That tap is also the last input, so the caption starts on the click
    /// wording.
    /// </summary>
    static GameManagerMenu FirstStartAtTheAltar(GameHost host)
    {
        var menu = MenuFixture.Load(host);
        host.RunSeconds(11.2f);
        host.Input!.Tap(MenuFixture.Centre(Dashblade.Game.Scenes.MenuScene.Last!.playButton!.gameObject));
        host.RunSeconds(menu.transitionTime + 0.2f);
        Assert.True(menu.tutorialTap!.activeSelf);
        return menu;
    }

    [Fact]
    public void TheWordFollowsTheInputLastUsed()
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = FirstStartAtTheAltar(host);
        Assert.Equal("CLICK TO BEGIN", Word(menu));
        host.Input!.Key(KeyCode.Tab);
        host.RunFrames(2);
        Assert.Equal(TutorialCaptions.Keyboard.begin, Word(menu));
        host.Input.Stick(new Vector2(0.9f, 0f));
        host.RunFrames(2);
        // Let go before the tap below, so that a stick still held cannot claim the input again in
        // the frames that follow.
        host.Input.Stick(Vector2.Zero);
        Assert.Equal("PRESS A TO BEGIN", Word(menu));
        Assert.Equal(TutorialCaptions.Gamepad.slash, TutorialCaptions.Current.slash);
        host.Input.Tap(new Vector2(5f, Screen.height / 2f));
        host.RunFrames(2);
        Assert.Equal("CLICK TO BEGIN", Word(menu));
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.PadA)]
    public void EnterOrTheAButtonBegins(KeyCode key)
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = FirstStartAtTheAltar(host);
        host.Input!.Key(key);
        host.RunFrames(2);
        Assert.True(Log.Contains("Box Clicked!"));
        Assert.True(menu.levelOrb1!.GetComponent<LevelOrb>()!.rotateFrame);
    }

    [Fact]
    public void ASettingHoldsTheCaptionsToOneKind()
    {
        TutorialCaptions.Fixed = InputKind.Gamepad;
        // The reset sits in finally because a setting left behind by a failed check would hold the
        // captions in later tests too.
        try { Assert.Equal("PRESS A TO BEGIN", TutorialCaptions.Current.begin); }
        finally { TutorialCaptions.Fixed = null; }
        Assert.Equal(TutorialCaptions.For(InputState.lastKind), TutorialCaptions.Current);
    }
}

/// <summary>On the altar the keys' and pad's focus reaches the orbs as well as the buttons.</summary>
public class OrbFocusTests
{
    [Theory]
    [InlineData(KeyCode.Tab, KeyCode.Enter)]
    [InlineData(KeyCode.PadRight, KeyCode.PadA)]
    public void TheFocusMovesOntoAnOrbAndThePressChoosesIt(KeyCode move, KeyCode press)
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, returning: true);
        host.RunSeconds(3.5f);
        Assert.True(menu.AtLevelSelect);
        IFocusTarget? target = null;
        // The focus may pass over several buttons before it reaches an orb, so up to 30 moves are
        // tried; the null check afterwards catches a focus that never gets there.
        for (int i = 0; i < 30 && target == null; i++)
        {
            host.Input!.Key(move);
            host.RunFrames(2);
            target = FocusNavigator.FocusedTarget;
        }
        Assert.NotNull(target);
        var orb = ((Behaviour)target!).gameObject;
        Assert.True(FocusNavigator.TryGetFocusRect(out float x, out float y, out float w, out float h));
        // The focus rectangle is in screen coordinates, so the orb's world position is projected
        // before the two are compared.
        var at = Camera.main!.WorldToScreen(orb.transform.position);
        Assert.InRange(at.X, x, x + w);
        Assert.InRange(at.Y, y, y + h);
        // Cleared so that the line found below can only come from this press.
        Log.Clear();
        host.Input!.Key(press);
        host.RunFrames(2);
        Assert.True(Log.Contains("Box Clicked!"));
        Assert.True(menu.isLoading || menu.showingSomething);
    }
}
