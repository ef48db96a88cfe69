/*
 * Checks the life of the data manager and its store: defaults on first run, writing to disk,
 * reset, recovery from a corrupt file, the delayed cloud read and survival across scene loads.
 * Tests that need persistence give a headless host a temp folder and either start a second host on
 * it or read the file directly. Frames matter, since changed values are written by the end of a
 * frame or when the host is disposed, and the wait for the cloud service advances once per frame.
 * Many checks count log lines, so Start clears the shared log before the manager is created.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Scenes;
using Dashblade.Tests.Platform;

namespace Dashblade.Tests.Persistence;

public class DataManagerTests
{
    static DataManager Start()
    {
        Log.Clear(); // the log outlives hosts
        PersistentObjects.Ensure();
        return DataManager.instance!;
    }

    [Fact]
    public void FirstRunCreatesEveryKeyWithItsDefaultAndLaterRunsKeepValues()
    {
        // Both hosts share this folder. The first must be disposed before the second starts, since
        // its end is what writes the last change.
        using var dir = new TempFolder();
        using (var host = GameHost.Headless(dataDir: dir.Path))
        {
            var dm = Start();
            var store = SaveStore.Current!;
            // Adding or removing a saved key means changing this count as well.
            Assert.Equal(20, DataManager.KeyTable.Count);
            foreach (var (key, value) in DataManager.KeyTable)
            {
                Assert.True(store.Exists(key), key);
                Assert.Equal(value, store.Entries.Single(e => e.Key == key).Value);
            }
            Assert.Equal(300, dm.loadDataInt("Souls"));
            Assert.Equal(1f, dm.loadDataFloat("SoundLevel"));
            Assert.Equal(0.9f, dm.loadDataFloat("MusicLevel"));
            Assert.False(dm.loadDataBool("BloodOff"));
            Assert.Equal(9f, dm.loadDataFloat("PlayerAgility"));
            Assert.Equal(1, dm.currentLevel);

            dm.saveDataInt(1234, "Souls");
            dm.saveDataFloat(42.5f, "LevelProgress3");
            dm.saveDataBool(true, "BloodOff");
            host.RunFrames(1);
            dm.saveDataInt(5, "HighestKS"); // no frame follows: the end of the run writes it
        }
        using (var host = GameHost.Headless(dataDir: dir.Path))
        {
            var dm = Start();
            Assert.Equal(1234, dm.loadDataInt("Souls"));
            Assert.Equal(42.5f, dm.loadDataFloat("LevelProgress3"));
            Assert.True(dm.loadDataBool("BloodOff"));
            Assert.Equal(5, dm.loadDataInt("HighestKS"));
            // Left unchanged in the first run, so this shows that a stored default also survives a
            // restart.
            Assert.Equal(0.9f, dm.loadDataFloat("MusicLevel"));
        }
    }

    [Fact]
    public void ChangedValueIsOnDiskByTheEndOfTheFrame()
    {
        using var dir = new TempFolder();
        using var host = GameHost.Headless(dataDir: dir.Path);
        var dm = Start();
        // Lets the startup write happen first, so the 777 found later must come from the frame
        // after the change.
        host.RunFrames(1);
        dm.saveDataInt(777, "Souls");
        host.RunFrames(1);
        // Reads the file itself instead of SaveStore.Current, which would give 777 even if nothing
        // had been written.
        var onDisk = SaveStore.TryRead(dir.File(SaveStore.FileName), SaveStoreSettings.Password, out _)!;
        Assert.Equal(777, onDisk.Entries.Single(e => e.Key == "Souls").Value.AsInt());
    }

    [Fact]
    public void ResetWritesEveryDefault()
    {
        using var host = GameHost.Headless();
        var dm = Start();
        dm.saveDataInt(5, "Souls");
        dm.saveDataFloat(100f, "LevelProgress9");
        dm.saveDataInt(12, "TotalPlays");
        dm.saveDataFloat(0.2f, "MusicLevel");
        dm.resetAllData();
        // Walks the whole table, so keys that were not changed above are checked for their
        // defaults too.
        foreach (var (key, value) in DataManager.KeyTable)
            Assert.Equal(value, SaveStore.Current!.Entries.Single(e => e.Key == key).Value);
    }

    [Fact]
    public void CorruptSaveStartsFreshAndKeepsTheOldFile()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(SaveStore.FileName), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        using var host = GameHost.Headless(dataDir: dir.Path);
        var dm = Start();
        Assert.Equal(300, dm.loadDataInt("Souls"));
        // The suffix varies, so the file is found by pattern; Single also fails if more than one
        // copy was put aside.
        var kept = Assert.Single(Directory.GetFiles(dir.Path, "save.dat.unreadable-*"));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, File.ReadAllBytes(kept));
        Assert.Contains(kept, SaveStore.RecoveryMessage);
        // The replacement store reaches the disk with the next frame, and must then be readable
        // with the normal password.
        host.RunFrames(1);
        Assert.NotNull(SaveStore.TryRead(dir.File(SaveStore.FileName), SaveStoreSettings.Password, out _));
    }

    [Fact]
    public void DelayedReadLogsEveryFrameUntilTheServiceIsReady()
    {
        using var host = GameHost.Headless();
        var dm = Start();
        Assert.True(dm.delayedRead);
        Assert.False(GameService.IsInitialized);
        // Thirty frames end well before sign-in, so there is one waiting line per frame and no
        // read yet.
        host.RunFrames(30);
        Assert.Equal(30, Log.Count("Update Data Manager!"));
        Assert.Equal(0, Log.Count("OpenSavedGameToRead Called!"));

        Assert.True(host.RunUntil(() => !dm.delayedRead, 200));
        int logged = Log.Count("Update Data Manager!");
        // At 60 frames a second, 1.5 s is 90 frames; the range allows five either way.
        Assert.InRange(logged, 85, 95); // about 1.5 s of frames
        host.RunFrames(20);
        // An unchanged count shows that the waiting stopped once the read was made.
        Assert.Equal(logged, Log.Count("Update Data Manager!"));
        Assert.Equal(1, Log.Count("OpenSavedGameToRead Called!"));
        Assert.Equal(1, Log.Count("OnSavedGameDataRead Called!"));
    }

    [Fact]
    public void MenuCancellingTheDelayedReadStopsTheWaiting()
    {
        using var host = GameHost.Headless();
        var dm = Start();
        host.RunFrames(5);
        dm.delayedRead = false;
        // Far more than the roughly 90 frames the service needs, so a read that was still pending
        // would have shown up.
        host.RunFrames(200);
        Assert.Equal(5, Log.Count("Update Data Manager!"));
        Assert.Equal(0, Log.Count("OpenSavedGameToRead Called!"));
    }

    [Fact]
    public void SecondCopyDestroysItselfButStillReadsTheCloud()
    {
        using var host = GameHost.Headless();
        var first = Start();
        // With the service ready, the second copy can read at once; otherwise it would have to set
        // delayedRead and wait.
        host.RunUntil(() => GameService.IsInitialized, 200);
        host.RunFrames(5);
        // The first copy's own read is already in the log, so the check below looks for one more
        // than this.
        int reads = Log.Count("OpenSavedGameToRead Called!");
        var second = DataManager.Create();
        Assert.Same(first, DataManager.instance);
        Assert.True(second.gameObject.isDestroyed);
        Assert.False(second.delayedRead);
        Assert.Equal(reads + 1, Log.Count("OpenSavedGameToRead Called!"));
        host.RunFrames(3);
        Assert.Same(first, DataManager.instance);
        Assert.False(first.gameObject.isDestroyed);
    }

    [Fact]
    public void StoreSurvivesSceneLoadsAndTakesTheRequestedLevelOnce()
    {
        using var host = GameHost.Headless();
        host.LoadScene("GameLevel", level: 4);
        var dm = DataManager.instance!;
        Assert.Equal(4, dm.currentLevel);
        dm.currentLevel = 7; // the menu's choice for the next round
        // No level is passed here, so the value set on the manager must stay; falling back to the
        // earlier request would give 4.
        host.LoadScene("GameLevel");
        Assert.Same(dm, DataManager.instance);
        Assert.Equal(7, dm.currentLevel);
        // Destroyed objects are filtered out, so a duplicate that removed itself does not count.
        Assert.Single(World.Objects, o => o.name == "DataManager" && !o.isDestroyed);
    }

    [Fact]
    public void StorePasswordComesFromItsSettingAndTheEnvironmentMayOverrideIt()
    {
        // Environment variables belong to the whole process, so the old value is put back in
        // finally even when an assert fails.
        var old = Environment.GetEnvironmentVariable(SaveStoreSettings.PasswordVariable);
        try
        {
            Environment.SetEnvironmentVariable(SaveStoreSettings.PasswordVariable, "from-env");
            // The settings hold on to the password they read, so each change of the variable needs
            // a Reload to show.
            SaveStoreSettings.Reload();
            Assert.Equal("from-env", SaveStoreSettings.Password);
            Assert.EndsWith("password=from-env", SaveStoreSettings.KeyOptions);
            // Setting null removes the variable, which brings back the configured password.
            Environment.SetEnvironmentVariable(SaveStoreSettings.PasswordVariable, null);
            SaveStoreSettings.Reload();
            Assert.NotEqual("from-env", SaveStoreSettings.Password);
            Assert.NotEmpty(SaveStoreSettings.Password);
        }
        finally
        {
            Environment.SetEnvironmentVariable(SaveStoreSettings.PasswordVariable, old);
            SaveStoreSettings.Reload();
        }
    }
}
