namespace Quillmarch.Game.Vehicle;

/// <summary>Makes its object the one that stands for the room member who created it.</summary>
public sealed class NetTagObject : NetBehaviour
{
    protected override void OnWake()
    {
        base.OnWake();
        View.Owner?.TagObject = Object;
    }

    /// <summary>The member outlives the map, and would otherwise keep all of it in memory.</summary>
    protected override void OnDestroy()
    {
        if (View.Owner is { } creator && creator.TagObject == Object)
            creator.TagObject = null;
    }
}
