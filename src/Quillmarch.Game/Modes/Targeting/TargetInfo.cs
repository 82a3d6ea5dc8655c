namespace Quillmarch.Game.Modes;

/// <summary>Hints for those who may aim at the collider beside it.</summary>
public sealed class TargetInfo : Component
{
    public bool ignoredByNPC;
    public bool ignoredByAutoAiming;

    /// <summary>Bots and sentries prefer higher ones, and never choose one of 0 or less.</summary>
    public float npcTargetPriority = 1;
}
