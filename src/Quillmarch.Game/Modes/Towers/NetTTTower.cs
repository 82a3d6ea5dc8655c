/*
 * Each tower registers itself as blue or red when it wakes, divides incoming damage by the number
 * of opposing players, and times how long ago it was last hurt. The timer runs up every frame and
 * returns to zero when a health change shows damage.
 */
namespace Quillmarch.Game.Modes;

/// <summary>A team's tower. Hits are shared out among the players who attack it, so it stands about as long against three as against one.</summary>
public sealed class NetTTTower : NetBreakableObject
{
    private const float WholeHealthFactor = 0.99f;

    /// <summary>The most that a hit is divided by.</summary>
    public int maxRecievedDamageOnPlayersCount = 3;

    public static NetTTTower? blueTower
    {
        get => field.OrNull();
        private set;
    }

    public static NetTTTower? redTower
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>Kept on every client.</summary>
    public float timeSinceLastDamage { get; private set; } = float.MaxValue;

    /// <summary>
    /// Any group other than blue yields the red tower.
    /// </summary>
    public static NetTTTower? Of(int allyGroup) => allyGroup == Teams.Blue ? blueTower : redTower;

    protected override void OnWake()
    {
        base.OnWake();
        if (allyGroupAtStart == Teams.Blue)
            blueTower = this;
        else
            redTower = this;
    }

    protected override void OnEnable() => WhileEnabled(OnHealthFactorChangedEvent, OnHealthFactorChanged);

    protected override void OnUpdate() => timeSinceLastDamage += Time.Delta;

    [RemoteCall(From = Sender.Anyone)]
    protected override void RPC_RecieveDamage(
        short shortDamageAmount,
        short senderAllyGroup,
        int senderViewID,
        bool friendlyFire
    )
    {
        int attackers = 0;
        foreach (var player in NetPlayer.realPlayersInScene)
        {
            if (player.Damagable.AllyGroup != AllyGroup)
                attackers++;
        }

        // With five opponents and a limit of 3 the divisor is 3, so a hit of 100 becomes 33. The
        // outer Max keeps it at 1 when no opponent is in the scene, which avoids dividing by zero.
        int divisor = Math.Max(Math.Min(attackers, maxRecievedDamageOnPlayersCount), 1);
        base.RPC_RecieveDamage((short)(shortDamageAmount / divisor), senderAllyGroup, senderViewID, friendlyFire);
    }

    private void OnHealthFactorChanged(NetDamagable changed, float factor)
    {
        // The event also reports other objects, hence the identity test. A change that leaves the
        // factor at 0.99 or above doesn't count as a hit.
        if (changed == this && factor < WholeHealthFactor)
            timeSinceLastDamage = 0;
    }
}
