namespace Dashblade.Game.Scenes;

/// <summary>Creates the objects that live across scene loads (the store and the sound manager) when a
/// scene starts without them (the first scene of a run). (Placeholder; the store work fills it in.)</summary>
public static class PersistentObjects
{
    public static void Ensure() { }
}
