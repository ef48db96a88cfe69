using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Platform;
using Dashblade.Tests.Platform;

namespace Dashblade.Tests.Results;

public class ServiceTests
{
    [Fact]
    public void AnalyticsAppendsOneJsonLinePerEvent()
    {
        using var folder = new TempFolder();
        var a = new LocalAnalytics(folder.Path);
        a.CustomEvent("continueRV", new[] { Analytics.P("level", "Level2") });
        a.CustomEvent("gameOver", new[] { Analytics.P("level", "Level10"), Analytics.P("timeInSeconds", 245), Analytics.P("livesUsed", 1) });
        var lines = File.ReadAllLines(folder.File(LocalAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        // The time differs on each run, so the line is checked up to where its value starts, and
        // the other line from its parameters on. Numbers must appear without quotes, and
        // parameters in the order given.
        Assert.StartsWith("{\"event\":\"continueRV\",\"time\":\"", lines[0]);
        Assert.EndsWith("\"parameters\":{\"level\":\"Level10\",\"timeInSeconds\":245,\"livesUsed\":1}}", lines[1]);
        using var doc = System.Text.Json.JsonDocument.Parse(lines[1]);
        Assert.Equal("gameOver", doc.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void AnAnalyticsLineAfterALongerOneCarriesNothingOfIt()
    {
        // Lines are made in one reused buffer: the short line after the long one must end where it ends.
        using var folder = new TempFolder();
        var a = new LocalAnalytics(folder.Path);
        a.CustomEvent("levelComplete", new[] { Analytics.P("level", new string('L', 3000)), Analytics.P("livesUsed", 2) });
        a.CustomEvent("gameOver", new[] { Analytics.P("level", "Level1"), Analytics.P("timeInPercent", 12.5f) });
        var lines = File.ReadAllLines(folder.File(LocalAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("\"parameters\":{\"level\":\"Level1\",\"timeInPercent\":12.5}}", lines[1]);
        // The line's own time is read back and the line is built again from it, so the whole text
        // can be compared although the clock is not fixed. RoundtripKind keeps the kind of the
        // parsed time, without which it could be written differently.
        var time = System.Text.Json.JsonDocument.Parse(lines[1]).RootElement.GetProperty("time").GetString()!;
        Assert.Equal(LocalAnalytics.ToLine("gameOver", new[] { Analytics.P("level", "Level1"), Analytics.P("timeInPercent", 12.5f) },
            DateTime.Parse(time, null, System.Globalization.DateTimeStyles.RoundtripKind)), lines[1]);
    }

    [Fact]
    public void AnalyticsThatCannotWriteDropsEventsWithoutFailing()
    {
        using var folder = new TempFolder();
        var blocked = folder.File("not-a-folder");
        // A plain file stands where the service expects its folder, so writing fails. The event is
        // sent twice to show that one failure does not make the next call throw, and the file must
        // keep its content.
        File.WriteAllText(blocked, "x");
        var a = new LocalAnalytics(blocked);
        a.CustomEvent("gameOver", new[] { Analytics.P("level", "Level1") });
        a.CustomEvent("gameOver", new[] { Analytics.P("level", "Level1") });
        Assert.Equal("x", File.ReadAllText(blocked));
    }

    [Fact]
    public void RatingPromptAppearsOnceEver()
    {
        using var folder = new TempFolder();
        var first = new LocalRatingPrompt(folder.Path);
        first.RequestReview();
        Assert.True(first.Visible);
        first.Dismiss();
        first.RequestReview();
        Assert.False(first.Visible);
        // A second instance on the same folder acts as the next run of the game, so the prompt
        // stays hidden only if its appearance was stored on disk.
        var nextRun = new LocalRatingPrompt(folder.Path);
        nextRun.RequestReview();
        Assert.False(nextRun.Visible);
    }

    [Fact]
    public void AnUnlockedAchievementShowsAToastThatLeavesByItself()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        host.RunSeconds(LocalGameService.SignInDelay);
        var toasts = ServiceOverlays.Root!.GetComponent<ToastOverlay>()!;
        GameService.Instance!.UnlockAchievement("Trial3");
        GameService.Instance!.UnlockAchievement("Trial3"); // a repeat shows nothing
        host.RunFrames(3);
        Assert.True(toasts.toast!.activeSelf);
        Assert.Equal("TRIAL III PASSED", toasts.toastTitle!.text);
        host.RunSeconds(ToastOverlay.ToastSeconds + 1.2f);
        Assert.False(toasts.toast.activeSelf);
        // The counter catches a repeat that was queued and shown later, which the hidden toast
        // alone would not reveal.
        Assert.Equal(1, toasts.shownToasts);
    }

    [Fact]
    public void TheSaveRecoveryMessageIsShownOnce()
    {
        using var host = GameHost.Headless();
        var r = new ResultsRound(host, 1);
        var toasts = ServiceOverlays.Root!.GetComponent<ToastOverlay>()!;
        SaveStore.RecoveryMessage = "Your saved progress could not be read, so the game started fresh. The old save was kept as /tmp/save.dat.unreadable.";
        host.RunFrames(2);
        Assert.True(toasts.recoveryNotice!.activeSelf);
        Assert.Contains("/tmp/save.dat.unreadable", toasts.recoveryText!.text);
        // The message set above has no line break, so finding one shows that the overlay wraps
        // long text.
        Assert.Contains("\n", toasts.recoveryText.text);
        // The overlay takes the message and clears it, which is what keeps it from being shown
        // again.
        Assert.Null(SaveStore.RecoveryMessage);
        toasts.recoveryNotice.transform.Find("CloseButton")!.gameObject.GetComponent<Dashblade.Engine.UI.Button>()!.Click();
        Assert.False(toasts.recoveryNotice.activeSelf);
    }
}
