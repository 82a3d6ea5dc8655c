namespace Quillmarch.Game.Modes;

/// <summary>Decides where a bot goes. Each bot has a copy of its own.</summary>
public class NPCBrain : DataAsset
{
    public enum BehaviourType
    {
        /// <summary>Chases its target.</summary>
        fighter,

        /// <summary>Keeps patrolling.</summary>
        scout,
    }

    public BehaviourType behaviourType;
}
