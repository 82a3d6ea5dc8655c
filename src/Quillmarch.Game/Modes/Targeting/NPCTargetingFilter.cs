namespace Quillmarch.Game.Modes;

/// <summary>Rejects or ranks the candidates of a target search.</summary>
public class NPCTargetingFilter : DataAsset
{
    /// <summary>Scales the priority that the filter adds.</summary>
    public float weight = 1;
}
