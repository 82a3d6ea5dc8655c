namespace Quillmarch.Game.Modes;

/// <summary>How a character's auto-aim picks targets. Widths and heights are shares of the screen's height.</summary>
public sealed class AutoAimParameters : DataAsset
{
    public float AutoAimDistance = 120;
    public LayerMask autoAimLayers = LayerMask.Of(Layers.player, Layers.npc, Layers.damagableObjects);
    public float autoAimTimeBetweenUpdates = 0.2f;
    public float autoAimTargetWidth = 0.2f;
    public float autoAimTargetHeight = 0.6f;
    public float autoShootTargetWidth = 0.2f;
    public float autoShootTargetHeight = 0.6f;

    /// <summary>What blocks the line of fire.</summary>
    public LayerMask autoShootObstacles = LayerMask.Of(Layers.obstacles, Layers.water);
    public float autoShootTimeBetweenUpdates = 0.1f;
}
