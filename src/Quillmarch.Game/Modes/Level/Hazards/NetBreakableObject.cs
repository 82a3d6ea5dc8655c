namespace Quillmarch.Game.Modes;

/// <summary>A prop that looks more and more battered as its health falls. It can be hurt only while the match is on.</summary>
public class NetBreakableObject : NetDamagable
{
    /// <summary>From intact to wrecked.</summary>
    public List<DamageState> damageStates = [];

    public int CurrentDamageStateID
    {
        get;
        set
        {
            int old = field;
            if (value < 0 || value >= damageStates.Count || !Change(ref field, value))
                return;

            Publish(RPC_SyncDamageStateID, value);
            if (value == old + 1)
                ObjectSpawner.SpawnAtTransform(damageStates[old].onLeaveStateFXPrefab, Transform, parent: false);
            ShowCurrentState();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        ShowCurrentState();
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        Publish(RPC_SyncDamageStateID, CurrentDamageStateID, player);
    }

    [RemoteCall(From = Sender.Anyone)]
    protected override void RPC_RecieveDamage(
        short shortDamageAmount,
        short senderAllyGroup,
        int senderViewID,
        bool friendlyFire
    )
    {
        if (!IsMine || NetMatchManager.Instance?.CurrentMatchState != NetMatchManager.MatchState.Playing)
            return;

        base.RPC_RecieveDamage(shortDamageAmount, senderAllyGroup, senderViewID, friendlyFire);
        if (HealthFactor < damageStates.ElementAtOrDefault(CurrentDamageStateID)?.healthFactorToActivateNextState)
            CurrentDamageStateID++;
    }

    private void ShowCurrentState()
    {
        for (int i = 0; i < damageStates.Count; i++)
            damageStates[i].visualObject.OrNull()?.SetActive(i == CurrentDamageStateID);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncDamageStateID(int newDamageStateID) => CurrentDamageStateID = newDamageStateID;

    /// <summary>One stage of the damage.</summary>
    public sealed class DamageState
    {
        /// <summary>A hit that leaves less than this share of the health ends the stage.</summary>
        public float healthFactorToActivateNextState = 0.5f;
        public SceneObject? visualObject;
        public Template? onLeaveStateFXPrefab;
    }
}
