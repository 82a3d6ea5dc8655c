namespace Quillmarch.Game.Abilities;

/// <summary>A countdown that starts with each life. A pilot who outlasts it is spawned anew on the spot.</summary>
public sealed class NetPilotRespawnAbility : NetPlayerAbility
{
    private const float Completed = 0.99f;
    private const float NoticeSeconds = 3;

    /// <summary>When off, the use sends the character back to a respawn point instead.</summary>
    public bool pilotEnabled = true;

    /// <summary>The length of the countdown, in respawn times of the mode.</summary>
    public float respawnTimeMultiplier = 1.5f;

    [TextKey]
    public string abilityChargingNotificationKey = "";

    [TextKey]
    public string abilityInterruptedNotificationKey = "";

    public Template? mechRespawnFXPrefab;

    protected override void OnStart()
    {
        base.OnStart();
        UseNextFrame();
    }

    protected override bool PreUseConditionCheck()
    {
        if (NetGameModeManager.baseInstance is { } mode)
            usingTime =
                respawnTimeMultiplier * mode.GetRespawnTime() * PassiveSkillsManager.alliesRespawnTimeMultiplier;
        return base.PreUseConditionCheck();
    }

    protected override void OnUsingStarted()
    {
        if (pilotEnabled)
        {
            Notify(abilityChargingNotificationKey);
            return;
        }

        Owner!.PlayerRespawn.ChangePositionOnSpawn = true;
        Owner.NetPlayer.Spawnable.Respawn(respawnDelay: true);
    }

    protected override void OnUsingEnded()
    {
        if (!pilotEnabled || !Owner.Exists() || Owner.IsDead)
            return;

        if (UsingFactor <= Completed)
        {
            Notify(abilityInterruptedNotificationKey);
            return;
        }

        Send(RpcTarget.All, RPC_SpawnMechTeleportedFX);
        Owner.PlayerRespawn.ChangePositionOnSpawn = false;
        Owner.NetPlayer.Spawnable.Spawn();
    }

    private void Notify(string key)
    {
        if (Owner.IsLocalPlayerGameObject())
            NetInGameUI.ShowNotification(key.Localize(), Color.Green, NoticeSeconds, playSound: true);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnMechTeleportedFX()
    {
        if (Owner.Exists())
            SpawnEffect(mechRespawnFXPrefab, Owner.Transform.Position, Owner.Transform.Rotation);
    }
}
