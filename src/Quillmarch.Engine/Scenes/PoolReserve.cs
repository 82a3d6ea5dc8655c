namespace Quillmarch.Engine.Scenes;

/// <summary>
/// Fills the pool as its scene loads with what the scene's busiest moments need at once, so that the copies are built
/// behind the load rather than in the frames of a fight.
/// </summary>
public sealed class PoolReserve : Component
{
    /// <summary>Each template and the copies to have waiting.</summary>
    public List<PoolReserveKind> Kinds = [];

    protected override void OnWake()
    {
        foreach (var kind in Kinds)
            if (kind.Of is { } template && kind.Copies > 0)
                Pool.Fill(template, kind.Copies);
    }
}

/// <summary>One template that a <see cref="PoolReserve"/> keeps ready.</summary>
public sealed class PoolReserveKind
{
    public Template? Of;

    /// <summary>As many as are out at once when the scene is busiest.</summary>
    public int Copies;
}
