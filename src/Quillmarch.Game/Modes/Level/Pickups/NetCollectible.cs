namespace Quillmarch.Game.Modes;

/// <summary>A pickup that the first character to touch it uses up. That character's client claims it.</summary>
public class NetCollectible : NetBehaviour, IRenewable
{
    [Authored]
    private Template? _collectedFX = null;

    private bool _isAlreadyCollected;

    void IRenewable.Renew() => _isAlreadyCollected = false;

    /// <summary>Runs on every client.</summary>
    protected virtual void OnHasBeenCollected(int collectedByViewID) { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isAlreadyCollected && other.FindTouchingPlayer() is { IsMine: true } player)
            Send(RpcTarget.All, RPC_OnHasBeenCollected, player.ViewID);
    }

    /// <summary>The old master may have left before it heard of the claim.</summary>
    protected override void OnOwnershipChanged()
    {
        if (_isAlreadyCollected && Network.IsMaster)
            Network.Destroy(this);
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_OnHasBeenCollected(int collectedByViewID)
    {
        if (NetPlayer.FindByViewID(collectedByViewID) is not { } player || !CurrentCall.IsFromAuthorityOf(player.View))
            return;

        _isAlreadyCollected = true;
        if (_collectedFX is not null)
            Pool.Spawn(_collectedFX, Transform.Position);
        OnHasBeenCollected(collectedByViewID);
        if (Network.IsMaster)
            Network.Destroy(this);
    }
}
