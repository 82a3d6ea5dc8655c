namespace Quillmarch.Game.Modes;

/// <summary>The base of every game mode's manager; each map has one.</summary>
public class NetGameModeManager : NetBehaviour
{
    public int teamsCount = 2;

    /// <summary>The respawn delay in seconds, by the number of players.</summary>
    public Curve respawnTime = Curve.Constant(5);

    public static NetGameModeManager? baseInstance { get; private set; }

    public float GetRespawnTime() => respawnTime.Evaluate(NetPlayer.playersInScene.Count);

    protected override void OnWake()
    {
        base.OnWake();
        baseInstance = this;
    }
}
