/*
 * Fills an engine with the ground, four walls, clustered blocks and trigger boxes, which AddBox
 * places. The layout follows from the order of draws on the caller's Random, so adding or moving a
 * draw changes everything placed after it.
 */
namespace Playtest;

/// <summary>A walled, 350-unit field of blocks, ramps and trigger volumes, the same in every run.</summary>
internal static class BenchArena
{
    public const float Size = 350;
    public const int Blocks = 1500;
    public const int Triggers = 50;

    public static void Build(GameEngine engine, Random random)
    {
        // One unit thick and centred at -0.5, the floor has its top at height 0.
        AddBox(engine, new(0, -0.5f, 0), new(Size, 1, Size), Quaternion.Identity);
        for (int side = 0; side < 4; side++)
        {
            var facing = Quaternion.Euler(0, side * 90, 0);
            AddBox(engine, facing * new Vector3(0, 20, Size / 2), new(Size, 40, 1), facing);
        }

        // Blocks stand in clusters, as the parts of buildings do, with streets between them.
        var cluster = Vector3.Zero;
        for (int i = 0; i < Blocks; i++)
        {
            // A new cluster centre is drawn for blocks 0, 15, 30 and so on, giving 100 clusters.
            if (i % 15 == 0)
                cluster = RandomSpot(random);
            var center = cluster + new Vector3(random.Next(-6, 7), 0, random.Next(-6, 7));
            var size = new Vector3(random.Next(1, 8), random.Next(1, 12), random.Next(1, 8));
            AddBox(engine, center, size, Quaternion.Euler(i % 5 == 0 ? 25 : 0, random.Next(360), 0));
        }

        for (int i = 0; i < Triggers; i++)
            AddBox(engine, RandomSpot(random), new(12), Quaternion.Identity).IsTrigger = true;
    }

    /// <summary>
    /// Each coordinate lies between -165 and 165, which keeps spots 10 units from the wall centres
    /// at 175.
    /// </summary>
    public static Vector3 RandomSpot(Random random) =>
        new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) * (Size - 20);

    private static BoxCollider AddBox(GameEngine engine, Vector3 center, Vector3 size, Quaternion rotation)
    {
        var box = engine.Create("Block");
        box.Transform.SetPose(center, rotation);
        return box.Add<BoxCollider>(collider => collider.Size = size);
    }
}
