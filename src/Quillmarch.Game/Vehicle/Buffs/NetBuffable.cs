namespace Quillmarch.Game.Vehicle;

/// <summary>Lets an object carry status effects. Any client may ask its authority to add or remove seconds of one.</summary>
public sealed class NetBuffable : NetBehaviour
{
    public static readonly HashSet<NetBuffable> buffablesInScene = [];

    private readonly Dictionary<string, NetBuff> buffs = [];

    /// <summary>The running effect with that ID. Only the authority knows them.</summary>
    public NetBuff? GetBuff(string ID) => buffs.GetValueOrDefault(ID).OrNull() is { isActive: true } buff ? buff : null;

    /// <summary>Whether an effect of that template is running. Only the authority knows.</summary>
    public bool Carries(NetBuff? preset) => preset is not null && GetBuff(preset.ID) is not null;

    public void AddBuff(string ID, float secondsToAdd, int senderViewID)
    {
        if (secondsToAdd < 0)
            RemoveBuff(ID, -secondsToAdd, senderViewID);
        else
            Send(View.Authority, RPC_AddBuff, ID, secondsToAdd, senderViewID);
    }

    public void RemoveBuff(string ID, float secondsToRemove, int senderViewID) =>
        Send(View.Authority, RPC_RemoveBuff, ID, secondsToRemove, senderViewID);

    public void AddBuff(NetBuff? buff, float secondsToAdd, int senderViewID)
    {
        if (buff.Exists())
            AddBuff(buff.ID, secondsToAdd, senderViewID);
    }

    public void RemoveBuff(NetBuff? buff, float secondsToRemove, int senderViewID)
    {
        if (buff.Exists())
            RemoveBuff(buff.ID, secondsToRemove, senderViewID);
    }

    public void AddBuffs(List<BuffSeconds> buffsToAdd, int senderViewID)
    {
        foreach (var entry in buffsToAdd)
            AddBuff(entry.buff, entry.seconds, senderViewID);
    }

    public void AddBuffsBySign(NetBuff.Sign sign, float secondsToAdd, int senderViewID)
    {
        foreach (var preset in PresetsManager.Buffs.List.Where(preset => preset.sign == sign))
            AddBuff(preset, secondsToAdd, senderViewID);
    }

    public void RemoveBuffsBySign(NetBuff.Sign sign, float secondsToRemove, int senderViewID) =>
        AddBuffsBySign(sign, -secondsToRemove, senderViewID);

    protected override void OnWake()
    {
        base.OnWake();
        buffablesInScene.Add(this);
    }

    /// <summary>The effects end now, not when they next look, or an instant respawn would keep them.</summary>
    protected override void OnDisable()
    {
        foreach (var buff in buffs.Values.ToList())
            buff.OrNull()?.Finish();
        buffs.Clear();
    }

    protected override void OnDestroy()
    {
        buffablesInScene.Remove(this);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_AddBuff(string ID, float secondsToAdd, int senderViewID)
    {
        // An honest client asks for a negative amount as a removal, so this one would only make an effect that ends at once.
        if (!IsMine || !IsActiveAndEnabled || !(secondsToAdd > 0))
            return;

        if (GetBuff(ID) is { } running)
        {
            running.Add(secondsToAdd);
        }
        else if (PresetsManager.Buffs.GetByID(ID) is { } preset && preset.IsBuffableApplicable(this))
        {
            var buff = Network
                .Instantiate(preset.Object.Source!, Transform.Position, Quaternion.Identity)
                .Require<NetBuff>();
            buffs[ID] = buff;
            buff.Init(ID, this, senderViewID, secondsToAdd);
        }
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_RemoveBuff(string ID, float secondsToRemove, int senderViewID) =>
        GetBuff(ID)?.Add(-secondsToRemove);
}
