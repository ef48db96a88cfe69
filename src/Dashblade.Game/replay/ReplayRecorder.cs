using Dashblade.Engine.Core;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Replays;

/// <summary>Records a run from the moment a scene starts building: the clock and the random seed at that
/// instant, the saved values, then every input event, the frame lengths and a checkpoint a second. Events
/// go into lists sized ahead for a long round, so recording allocates nothing in steady play.</summary>
public sealed class ReplayRecorder
{
    /// <summary>Frames between two checkpoints.</summary>
    public const int CheckpointFrames = 60;

    public readonly ReplayFile File;
    public long Frame { get; private set; }
    readonly bool storeFrameLengths;
    /// <summary>Set when the recording began at the end of a frame (a scene that loaded in the background):
    /// that frame belongs to the scene before.</summary>
    public bool startsAfterThisFrame;

    public ReplayRecorder(string sceneName, int level, int seed, ReplayKind kind, bool storeFrameLengths)
    {
        this.storeFrameLengths = storeFrameLengths;
        File = new ReplayFile
        {
            BuildId = ReplayBuild.Id,
            Kind = kind,
            Seed = seed,
            Level = level,
            SceneName = sceneName,
            Clock = Time.Capture(),
            HasFrameLengths = storeFrameLengths,
            Services = Launch.LaunchOptions.Current.Services,
            RecordedUtc = DateTime.UtcNow,
        };
        File.Events.Capacity = 8192;
        File.Checkpoints.Capacity = 1024;
        if (storeFrameLengths) File.FrameLengths.Capacity = 60 * 60 * 10;
        var store = SaveStore.Shared;
        foreach (var kv in store.Entries) File.SavedValues.Add(kv);
    }

    /// <summary>This frame's input as the game is about to read it, and the frame's length.</summary>
    public void OnFrameInput(float frameSeconds)
    {
        ReplayInput.Capture(Frame, File.Events);
        if (storeFrameLengths) File.FrameLengths.Add(frameSeconds);
    }

    /// <summary>After the frame ran: a checkpoint on every whole second.</summary>
    public void OnFrameEnd()
    {
        if (startsAfterThisFrame) { startsAfterThisFrame = false; return; }
        Frame++;
        if (Frame % CheckpointFrames == 0) File.Checkpoints.Add(ReplayState.Capture(Frame));
    }

    /// <summary>The recording as it stands, with the run's summary line (recording may go on after).</summary>
    public ReplayFile Snapshot(string summary)
    {
        File.FrameCount = Frame;
        File.Summary = summary;
        return File;
    }
}
