using System.Runtime.InteropServices;

namespace Quillmarch.Engine.Graphics;

/// <summary>A strip through points that a script or the content sets: beams, bolts, chains and tracers.</summary>
public sealed class Line : Stroke, IRenewable
{
    public List<Vector3> Points = [Vector3.Zero, Vector3.Zero];

    /// <summary>The points move with the object, in place of being world positions.</summary>
    public bool Local;

    /// <summary>Points that are added start at zero.</summary>
    public int PointCount
    {
        get => Points.Count;
        set
        {
            int kept = Math.Min(Points.Count, value);
            CollectionsMarshal.SetCount(Points, value);
            CollectionsMarshal.AsSpan(Points)[kept..].Clear();
        }
    }

    private protected override int Count => Points.Count;

    // All it keeps is authored, and so is the template's again.
    void IRenewable.Renew() { }

    private protected override Vector3 PointAt(int index) =>
        Local ? Vector3.Transform(Points[index], Transform.LocalToWorld) : Points[index];

    private protected override float ProgressAt(int index) => (float)index / Math.Max(Count - 1, 1);
}
