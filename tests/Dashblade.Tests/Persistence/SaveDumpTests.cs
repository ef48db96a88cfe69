/*
 * Checks the JSON dump of a save folder, which works from the file with no game running. One test
 * pins the key order and the typed values, and the other shows that a missing or unreadable save
 * gives an empty object.
 */
using Dashblade.Engine.Hosting;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Scenes;
using Dashblade.Tests.Platform;

namespace Dashblade.Tests.Persistence;

public class SaveDumpTests
{
    [Fact]
    public void PrintsEverySavedKeyWithItsTypedValue()
    {
        using var dir = new TempFolder();
        using (var host = GameHost.Headless(dataDir: dir.Path))
        {
            PersistentObjects.Ensure();
            DataManager.instance!.saveDataInt(1500, "Souls");
        }
        // The host has been disposed by now, so the 1500 is on disk without a frame having run.
        var json = SaveDump.ToJson(dir.Path, null);
        Assert.StartsWith("{\"PlayerHealth\":1,\"PlayerDamage\":1,\"PlayerAgility\":9,\"Souls\":1500,", json);
        Assert.Contains("\"MusicLevel\":0.9,", json);
        Assert.EndsWith("\"BloodOff\":false,\"HighestCombo\":0,\"HighestKS\":0,\"TotalPlays\":0}", json);
    }

    [Fact]
    public void MissingOrUnreadableSaveGivesAnEmptyObjectAndTouchesNothing()
    {
        using var dir = new TempFolder();
        var errors = new StringWriter();
        Assert.Equal("{}", SaveDump.ToJson(dir.Path, errors));
        // A missing save is no error, so nothing is reported; only the unreadable one below writes
        // a message.
        Assert.Equal("", errors.ToString());

        File.WriteAllText(dir.File(SaveStore.FileName), "garbage");
        Assert.Equal("{}", SaveDump.ToJson(dir.Path, errors));
        Assert.Contains("could not be read", errors.ToString());
        Assert.Equal("garbage", File.ReadAllText(dir.File(SaveStore.FileName)));
    }
}
