namespace Quillmarch.Game.Modes;

/// <summary>Tells bots how to cross the navigation link beside it.</summary>
public sealed class OffMeshLinkInfo : Component
{
    public enum Type
    {
        /// <summary>Walk across.</summary>
        none,

        /// <summary>Appear at the link's end.</summary>
        teleport,
    }

    public Type type;

    /// <summary>Seconds allowed for walking across.</summary>
    public FloatReference maxTraverseTime = new(1);

    /// <summary>The squared distance from the link's end that counts as arrived.</summary>
    public FloatReference minArrivalDistanceSqr = new(1);
}
