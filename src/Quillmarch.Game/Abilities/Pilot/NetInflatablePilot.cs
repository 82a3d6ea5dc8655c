namespace Quillmarch.Game.Abilities;

/// <summary>A decoy with the team and the paint of the pilot whose view id it was created with. It soon bursts.</summary>
public sealed class NetInflatablePilot : NetBehaviour
{
    private const float LongestExtraLife = 3;

    /// <summary>The first body below this object, when unset.</summary>
    public BodyRenderer? meshRenderer;

    public float delayBeforeSelfDestroy = 5;

    protected override void OnStart()
    {
        var netDamagable = Require<NetDamagable>();
        if (IsMine)
            After(delayBeforeSelfDestroy + Random.Range(0, LongestExtraLife), netDamagable.InstaKill);
        if (!View.CreationData.TryGet(0, out int ownerViewID) || NetPlayer.FindByViewID(ownerViewID) is not { } owner)
            return;

        if (IsMine)
            netDamagable.AllyGroup = owner.Damagable.AllyGroup;
        meshRenderer ??= GetInChildren<BodyRenderer>();
        if (owner.Get<NetCharacterChanger>()?.CurrentSkinnedMeshRenderer.OrNull() is { } body)
            meshRenderer?.Material = body.Material;
    }
}
