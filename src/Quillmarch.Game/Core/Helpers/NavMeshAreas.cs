namespace Quillmarch.Game.Core;

/// <summary>The kinds of ground in a navigation mesh.</summary>
public static class NavMeshAreas
{
    public const int walkable = 0;
    public const int notWalkable = 1;
    public const int jump = 2;
    public const int water = 3;
    public const int targetPointer = 4;
    public const int bossZone = 5;
    public const int walkableForBlue = 6;
    public const int walkableForRed = 7;
}
