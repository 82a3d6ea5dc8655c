namespace Quillmarch.Engine.Navigation;

/// <summary>Finds where a character can walk straight off a ledge and land on walkable ground.</summary>
internal static class LedgeDrops
{
    /// <summary>Cells between two drops along a ledge.</summary>
    private const int Spacing = 8;

    /// <summary>A drop costs this much more than its length, so that it is not taken to save a step or two.</summary>
    private const float Reluctance = 4;

    /// <summary>The further cost of each unit of a fall beyond the safe depth.</summary>
    private const float Peril = 30;

    public static IEnumerable<Crossing> Find(FloorField field, PatchBuilder patches)
    {
        var drops = new List<Crossing>();
        var floors = field.Floors;
        for (int i = 0; i < floors.Length; i++)
        {
            for (int direction = 0; direction < 4 && floors[i].IsWalkable; direction++)
            {
                if (floors[floors[i].Neighbours[direction]].IsWalkable || !IsTried(field, i, direction))
                    continue;
                if (Landing(field, floors[i], direction) is not { } landing)
                    continue;

                var (from, to) = (patches.SpotOf(i), patches.SpotOf(landing));
                float excess = Math.Max(from.Position.Y - to.Position.Y - field.Settings.SafeDrop, 0);
                float cost = Vector3.Distance(from.Position, to.Position) + Reluctance + excess * Peril;
                drops.Add(new Crossing(from, to, NavigationAreas.Jump, cost, null));
            }
        }
        return drops;
    }

    /// <summary>Ledges are tried on grid lines. A top too narrow to reach one is tried at its end, or it would have no way down.</summary>
    private static bool IsTried(FloorField field, int index, int direction)
    {
        var floors = field.Floors;
        bool IsOnLine(Floor floor) => (direction % 2 == 0 ? floor.Z : floor.X) % Spacing == 0;

        if (IsOnLine(floors[index]))
            return true;
        if (floors[floors[index].Neighbours[(direction + 3) % 4]].IsWalkable)
            return false;
        while (floors[index].IsWalkable && !IsOnLine(floors[index]))
            index = floors[index].Neighbours[(direction + 1) % 4];
        return !floors[index].IsWalkable;
    }

    private static int? Landing(FloorField field, Floor edge, int direction)
    {
        var settings = field.Settings;
        int radius = (int)MathF.Ceiling(settings.Radius / settings.CellSize);
        var (dx, dz) = (CellGrid.StepX[direction], CellGrid.StepZ[direction]);
        float height = edge.Height;

        // Two clearances, crossed at up to 45 degrees.
        for (int step = 1; step <= 3 * radius + 3; step++)
        {
            var (x, z) = (edge.X + dx * step, edge.Z + dz * step);
            for (int aside = -radius; aside <= radius; aside++)
            {
                if (field.FloorUnder(x + dz * aside, z + dx * aside, edge.Height) < 0)
                    return null;
            }

            int index = field.FloorUnder(x, z, edge.Height);
            var under = field.Floors[index];
            float fall = edge.Height - under.Height;
            if (
                under.Area == NavigationAreas.NotWalkable
                || under.Height > height + settings.Climb
                || fall > settings.MaxDrop
            )
                return null;
            if (under.IsWalkable)
                return fall > settings.Climb ? index : null;
            height = under.Height;
        }
        return null;
    }
}
