/*
 * Gives names to layer numbers as compile-time constants, which callers in other assemblies copy
 * when they are built, so those must be rebuilt after a number changes.
 */
namespace Quillmarch.Game.Core;

/// <summary>The physics and drawing layers that code refers to.</summary>
public static class Layers
{
    public const int water = 4;
    public const int player = 8;
    public const int obstacles = 10;
    public const int npc = 11;
    public const int collectibles = 13;
    public const int damagableObjects = 14;
    public const int triggers = 15;
    public const int uiMeshes = 19;
    public const int scene3DBackground = 20;
    public const int nonWalkableForBlue = 24;
    public const int nonWalkableForRed = 25;
}
