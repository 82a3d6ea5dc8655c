namespace Quillmarch.Engine.Navigation;

/// <summary>Pulls a string tight through a chain of patches, leaving only the corners that it bends round.</summary>
internal sealed class Funnel(WalkMesh mesh)
{
    /// <summary>Corners keep this far from the ends of portals, so that a path does not graze the mesh's edge.</summary>
    private const float Margin = 0.25f;

    private readonly List<(Vector2 Left, Vector2 Right, Patch Patch)> gates = new(1024);
    private Spot start;

    public void Begin(Spot from)
    {
        start = from;
        gates.Clear();
    }

    public void Pass(Patch from, Patch to)
    {
        foreach (var portal in from.Portals)
        {
            if (portal.To != to)
                continue;
            var inward = ((portal.Right - portal.Left) / 2).ClampLength(Margin);
            gates.Add((portal.Left + inward, portal.Right - inward, to));
            return;
        }
    }

    /// <summary>Appends the stretch from its start to <paramref name="end"/>.</summary>
    public void End(Waypoint end, int areaMask, List<Waypoint> path)
    {
        int first = path.Count;
        var target = Plan.Of(end.Spot.Position);
        gates.Add((target, target, end.Spot.Patch));
        path.Add(new Waypoint(start));

        var apex = Plan.Of(start.Position);
        for (int gate = 0; NextBend(ref apex, ref gate); gate++)
            Append(new Waypoint(gates[gate].Patch.Nearest(apex)), first, areaMask, path);
        Append(end, first, areaMask, path);
    }

    /// <summary>Narrows the view from the apex gate by gate; where it closes, the string bends.</summary>
    private bool NextBend(ref Vector2 apex, ref int gate)
    {
        var (leftGate, rightGate) = (gate, gate);
        for (int i = gate + 1; i < gates.Count; i++)
        {
            var (left, right) = (gates[leftGate].Left - apex, gates[rightGate].Right - apex);
            var (newLeft, newRight) = (gates[i].Left - apex, gates[i].Right - apex);
            if (Plan.Turn(left, newRight) > 0 && Plan.Turn(right, newRight) >= 0)
            {
                (apex, gate) = (gates[leftGate].Left, leftGate);
                return true;
            }
            if (Plan.Turn(right, newLeft) < 0 && Plan.Turn(left, newLeft) <= 0)
            {
                (apex, gate) = (gates[rightGate].Right, rightGate);
                return true;
            }

            if (Plan.Turn(left, newLeft) <= 0)
                leftGate = i;
            if (Plan.Turn(right, newRight) >= 0)
                rightGate = i;
        }
        return false;
    }

    /// <summary>Drops the earlier bends that were round a mere border between patches, with open ground beyond.</summary>
    private void Append(Waypoint next, int first, int areaMask, List<Waypoint> path)
    {
        while (path.Count - first >= 2 && mesh.IsStraightWalk(path[^2].Spot, next.Spot, areaMask))
            path.RemoveAt(path.Count - 1);
        path.Add(next);
    }
}
