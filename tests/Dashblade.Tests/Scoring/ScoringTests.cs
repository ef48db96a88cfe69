/*
 * Checks what kills earn: the combo of a single dash with its bonus souls, the kill streak carried
 * from dash to dash, and slow motion. The tests set the controller's counters directly on an
 * ArenaFixture instead of fighting enemies. Combos and the streak timeout are settled in fixed
 * steps, while the streak is judged when endDash compares the count with the one at startDash.
 * Labels and slashes are then followed through host time, because their growing, shrinking and
 * fading are spread over several frames.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Effects;
using Dashblade.Tests.Enemies;

namespace Dashblade.Tests.Scoring;

public class ScoringTests
{
    /// <summary>
    /// Told apart from other floating texts by the ending, since all of them are InGameText.
    /// </summary>
    static List<InGameText> ComboTexts() => ArenaFixture.Live<InGameText>().FindAll(t => t.textMesh!.text.EndsWith(" COMBO!"));

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(99)]
    [InlineData(100)]
    [InlineData(1234)]
    public void StreakAndComboLabelsReadTheCountAndRepeatCountsGiveTheSameString(int n)
    {
        Assert.Equal("X" + n, Game.Round.GameManager.StreakText(n));
        Assert.Equal("X" + n + " COMBO!", Game.Round.GameManager.ComboText(n));
        // Below 100 a repeated count must give the very same string object; from 100 on only the
        // text is checked.
        if (n < 100) Assert.Same(Game.Round.GameManager.ComboText(n), Game.Round.GameManager.ComboText(n));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ADashWithSeveralKillsShowsItsComboAndDropsThatManyBonusSouls(int kills)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        a.gm.isDashing = false;
        a.gm.killsDuringDash = kills;
        // The kills are settled on the first fixed step that finds no dash under way, and the
        // counter is cleared whether or not they make a combo.
        a.RunFixedSteps(1);
        Assert.Equal(0, a.gm.killsDuringDash);
        var texts = ComboTexts();
        // A combo needs two kills; a single one shows no text and drops nothing.
        if (kills < 2) { Assert.Empty(texts); }
        else
        {
            var t = Assert.Single(texts);
            Assert.Equal("X" + kills + " COMBO!", t.textMesh!.text);
            Assert.Equal(new Dashblade.Engine.Rendering.Color(1, 0, 0, 1), t.textMesh.color);
            Assert.Equal((0.1f, 1f, 2f), (t.scaleUpTo, t.moveUpSpeed, t.waitTime));
        }
        // Out of reach, so the bonus souls stay where they fall.
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(30, 0.03f, 30));
        // The souls fall about a second after the combo: none at 0.9 s, all of them at 1.1 s.
        host.RunSeconds(0.9f);
        Assert.Empty(ArenaFixture.Live<Souls>());
        host.RunSeconds(0.2f);
        var souls = ArenaFixture.Live<Souls>();
        Assert.Equal(kills < 2 ? 0 : kills, souls.Count);
        foreach (var s in souls)
        {
            // Each bonus soul is worth 2, so a combo of three drops three souls worth 6 together.
            Assert.Equal(2, s.value);
            Assert.InRange(s.transform.position.X, -2.01f, 2.01f);
        }
    }

    [Fact]
    public void KillsOutsideADashAreDiscardedOnTheNextStep()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        a.gm.isDashing = true;
        a.gm.killsDuringDash = 1;
        a.RunFixedSteps(3);
        Assert.Equal(1, a.gm.killsDuringDash); // kept while the dash lasts
        a.gm.isDashing = false;
        a.RunFixedSteps(1);
        // A kill counted with no dash running is wiped by the next step, and being single it
        // leaves no combo text.
        a.gm.killsDuringDash = 1;
        a.RunFixedSteps(1);
        Assert.Equal(0, a.gm.killsDuringDash);
        Assert.Empty(ComboTexts());
    }

    static Label L(GameObject? go) => go!.GetComponent<Label>()!;

    /// <summary>
    /// The count must rise between the two calls, because endDash takes a dash that did not raise
    /// it as one without kills. Passing 0 therefore ends the current streak.
    /// </summary>
    static void KillingDash(ArenaFixture a, int kills)
    {
        a.gm.startDash();
        a.gm.killStreakCount += kills;
        a.gm.endDash();
    }

    [Fact]
    public void AStreakOfThreeComesUpAndALaterKillingDashRefreshesIt()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var gm = a.gm;
        KillingDash(a, 2);
        Assert.False(gm.showingKillStreakText);
        Assert.False(L(gm.killStreakUINumber).enabled);
        // The streak adds up over dashes: 2 and 1 make 3, the first count that is displayed.
        KillingDash(a, 1);
        Assert.True(gm.showingKillStreakText);
        Assert.Equal("X3", L(gm.killStreakUINumber).text);
        Assert.True(L(gm.killStreakUIText).enabled && L(gm.killStreakUINumber).enabled);
        Assert.True(gm.killStreakSlash1!.activeSelf && gm.killStreakSlash2!.activeSelf);
        Assert.Equal(3, gm.highestKillStreak);
        host.RunFrames(5);
        // Five frames are about 0.08 s of a growth lasting 0.25 s, so the number is caught
        // partway; the next 0.2 s carry it past the end.
        Assert.InRange(gm.killStreakUINumber!.transform.localScale.X, 0.05f, 0.95f);
        host.RunSeconds(0.2f);
        Assert.Equal(1f, gm.killStreakUINumber.transform.localScale.X);
        Assert.Equal(1f, gm.killStreakUIText!.transform.localScale.X);

        KillingDash(a, 2);
        Assert.Equal("X5", L(gm.killStreakUINumber).text);
        Assert.Equal(5, gm.highestKillStreak);
        host.RunSeconds(0.1f);
        // The number grows again from nothing over 0.25 s, the caption from 0.9 over 0.15 s.
        Assert.InRange(gm.killStreakUINumber.transform.localScale.X, 0.2f, 0.6f);
        Assert.InRange(gm.killStreakUIText.transform.localScale.X, 0.9f, 1f);
        host.RunSeconds(0.2f);
        Assert.Equal(1f, gm.killStreakUINumber.transform.localScale.X);
    }

    [Fact]
    public void AStreakOfTwoEndsSilentlyAndADisplayedOneShrinksAwayWithItsSlashes()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var gm = a.gm;
        KillingDash(a, 2);
        // A dash without kills breaks the streak; at 2 nothing was on display, so nothing has to
        // be hidden.
        KillingDash(a, 0);
        Assert.Equal(0, gm.killStreakCount);
        Assert.False(gm.showingKillStreakText);
        Assert.False(gm.killStreakSlash1!.activeSelf);
        Assert.Equal(0, gm.highestKillStreak); // a best streak of 2 is no streak

        KillingDash(a, 3);
        host.RunSeconds(0.3f);
        KillingDash(a, 0);
        Assert.False(gm.showingKillStreakText);
        // The slashes go off within the same call, while the labels take up to 0.1 s to shrink and
        // are disabled after that.
        Assert.False(gm.killStreakSlash1.activeSelf || gm.killStreakSlash2!.activeSelf);
        host.RunSeconds(0.1f);
        Assert.Equal(0f, gm.killStreakUINumber!.transform.localScale.X);
        Assert.False(L(gm.killStreakUINumber).enabled || L(gm.killStreakUIText).enabled);
    }

    [Theory]
    [InlineData("hit")]
    [InlineData("timeout")]
    public void AHitOrTheTimeoutHidesTheLabelsButLeavesTheSlashes(string ending)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var gm = a.gm;
        KillingDash(a, 3);
        host.RunSeconds(0.3f);
        if (ending == "hit") gm.endKillStreak();
        else a.RunFixedSteps(gm.killStreakTimeout);
        Assert.Equal(0, gm.killStreakCount);
        Assert.False(gm.showingKillStreakText);
        host.RunSeconds(0.1f);
        Assert.False(L(gm.killStreakUINumber).enabled || L(gm.killStreakUIText).enabled);
        // A dash without kills switches the slash objects off; these two endings leave them
        // active.
        Assert.True(gm.killStreakSlash1!.activeSelf && gm.killStreakSlash2!.activeSelf);
        Assert.Equal(3, gm.highestKillStreak);
        // The slash objects stay, but what they draw fades with the words.
        host.RunSeconds(0.3f);
        Assert.Equal(0f, StrokeAlpha(gm.killStreakSlash1));
        Assert.Equal(0f, StrokeAlpha(gm.killStreakSlash2));
        KillingDash(a, 3);
        host.RunFrames(1);
        // A new streak has to bring the faded strokes back, almost opaque after a single frame.
        Assert.True(StrokeAlpha(gm.killStreakSlash1) > 0.8f);
    }

    /// <summary>
    /// Reads the alpha of the child that does the drawing, since the slash object's active flag
    /// says nothing about the fade.
    /// </summary>
    static float StrokeAlpha(GameObject slash) => slash.transform.Find("Stroke")!.gameObject.GetComponent<Image>()!.color.a;

    [Fact]
    public void TheTimeoutKeepsCountingDuringADash()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var gm = a.gm;
        KillingDash(a, 1);
        // Stops five steps short, so that the timeout runs out inside the dash begun below;
        // starting a dash does not renew it.
        a.RunFixedSteps(gm.killStreakTimeout - 5);
        gm.isDashing = true;
        gm.startDash();
        // Emptied so that the message found below can only come from these five steps.
        Log.Clear();
        a.RunFixedSteps(5);
        Assert.Equal(0, gm.killStreakCount);
        Assert.True(Log.Contains("Kill Streak Timed Out!"));
        // The dash's own kill only brings the count back to where the dash began: it counts as a dash
        // that killed nothing, and the streak is gone.
        gm.killStreakCount += 1;
        // startDash noted a count of 1, the timeout made it 0 and this kill makes it 1 again, so
        // endDash sees no gain.
        gm.isDashing = false;
        gm.endDash();
        Assert.Equal(0, gm.killStreakCount);
    }

    [Fact]
    public void SlowMotionCalledTwicePlaysItsSoundOnce()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var timeless = Dashblade.Game.Audio.SoundManager.Instance!.timelessAudio!;
        // The source may have played before, so the test compares with this number and not with
        // zero.
        int before = timeless.OneShotCount;
        a.gm.activateSlowMo();
        a.gm.activateSlowMo();
        Assert.Equal(before + 1, timeless.OneShotCount);
        Assert.Equal(0.35f, Time.timeScale);
        // The dash that set it off ends: slow motion ends half a real second later.
        a.gm.endDash();
        // At 0.45 s the mode is still on and at 0.55 s it is off. Counted in slowed time, 0.55 s
        // would be only about 0.19 s, and slow motion would last far longer.
        host.RunSeconds(0.45f);
        Assert.True(a.gm.slowMoIsOn);
        host.RunSeconds(0.1f);
        Assert.False(a.gm.slowMoIsOn);
        Assert.Equal(1f, Time.timeScale);
    }
}
