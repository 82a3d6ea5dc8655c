namespace Quillmarch.Game.Weapons;

/// <summary>
/// Something that a player has built. It is created with the view id of that player's character, limits how many of
/// its kind the player may have, and reports its own destruction.
/// </summary>
public class NetGnomeBuilding : NetDamagable
{
    private const float NoticeSeconds = 3;

    /// <summary>Each player's buildings, oldest first.</summary>
    public static readonly Dictionary<NetPlayer, List<NetGnomeBuilding>> buildingsInScene = [];

    /// <summary>The kind that <see cref="maxCount"/> counts. Without one there is no limit.</summary>
    public ScriptableTag? uniqueTag;

    [TextKey]
    public string onDestroyNotificationTextKey = "";
    public int maxCount = 1;
    public string voicePhraseOnSpawn = "";

    private bool isSelfDestroyed;

    public NetPlayer? Owner { get; private set; }

    protected bool IsLocalPlayersAlly => IsFriend(NetPlayer.LocalPlayer?.Damagable);

    /// <summary>Destroys it without a notice.</summary>
    public void SelfDestroy()
    {
        isSelfDestroyed = true;
        InstaKill();
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (!View.CreationData.TryGet(0, out int ownerViewID) || NetPlayer.FindByViewID(ownerViewID) is not { } placer)
            return;

        // Building in another player's name would push that player's own buildings over the limit.
        if (placer.View.Authority != View.Authority)
            return;

        Owner = placer;
        MakeRoom(placer);
        buildingsInScene.TryAdd(placer, []);
        buildingsInScene[placer].Add(this);
        WhileAlive(NetPlayer.OnPlayerRemovedFromGameEvent, OnPlayerRemoved);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Owner is null || !buildingsInScene.TryGetValue(Owner, out var buildings))
            return;

        buildings.Remove(this);
        if (buildings.Count == 0)
            buildingsInScene.Remove(Owner);
    }

    protected override void OnDeath()
    {
        base.OnDeath();
        if (!isSelfDestroyed && onDestroyNotificationTextKey != "" && Owner.IsLocalPlayerGameObject())
            NetInGameUI.ShowNotification(
                onDestroyNotificationTextKey.Localize(),
                Color.Yellow,
                NoticeSeconds,
                playSound: true
            );
    }

    private void MakeRoom(NetPlayer placer)
    {
        if (uniqueTag is null || !buildingsInScene.TryGetValue(placer, out var buildings))
            return;

        foreach (var surplus in buildings.Where(other => other.uniqueTag == uniqueTag).SkipLast(maxCount - 1).ToList())
        {
            if (surplus.IsMine)
                surplus.SelfDestroy();
        }
    }

    /// <summary>A bot's buildings are the master's objects, so they do not leave the room with the bot.</summary>
    private void OnPlayerRemoved(NetPlayer player)
    {
        if (player == Owner && IsMine)
            After(0, SelfDestroy);
    }
}
