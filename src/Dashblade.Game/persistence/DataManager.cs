using Dashblade.Engine.Core;

namespace Dashblade.Game.Persistence;

/// <summary>The persistent store object: every saved key, typed store operations, the data reset and the
/// cloud copy. (Placeholder surface; the store's own work fills it in.)</summary>
public sealed class DataManager : Behaviour
{
    public static DataManager? instance;
    public bool startMenuAtLevelSelect;
    public int currentLevel = 1;
    public bool delayedRead;

    public void saveDataInt(int value, string key) { }
    public void saveDataFloat(float value, string key) { }
    public void saveDataBool(bool value, string key) { }
    public int loadDataInt(string key) => 0;
    public float loadDataFloat(string key) => 0f;
    public bool loadDataBool(string key) => false;
    public void resetAllData() { }
    public Dictionary<string, int> createDictionaryData() => new();
    public void OpenSavedGameToWrite(string filename) { }
    public void OpenSavedGameToRead(string filename) { }
}
