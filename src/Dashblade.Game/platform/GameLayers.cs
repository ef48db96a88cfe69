/*
 * Holds the constants that name physics layers, by consecutive index from 8 to 15, and object
 * tags, by exact string; the two sets are separate, so Wall is 12 as a layer but "Wall" as a tag.
 */
using Dashblade.Engine.Physics;

namespace Dashblade.Game.Platform;

/// <summary>The game's physics layers and the masks built from them.</summary>
public static class GameLayers
{
    public const int Floor = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int EnemyWeapon = 11;
    public const int Wall = 12;
    public const int Soul = 13;
    public const int Effects = 14;
    public const int MenuObjects = 15;

    /// <summary>
    /// Built from the Floor index on each read; Floor itself is a layer number, not a mask, so the
    /// two are not interchangeable.
    /// </summary>
    public static int FloorMask => Layers.Mask(Floor);
}

/// <summary>The tags the game compares.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Soul = "Soul";
    public const string Blood = "Blood";
    public const string Particle = "Particle";
    public const string Wall = "Wall";
}
