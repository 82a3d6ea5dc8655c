namespace Quillmarch.Game.Weapons;

/// <summary>A sight line that is always on, below a character: straight ahead from its shot slot, with a mark where it ends.</summary>
public sealed class NetSniperScope : Component, IRenewable
{
    private const float HitMarkSetBack = 0.5f;

    public SceneObject hitMark = null!;
    public LayerMask collisionLayers = LayerMask.Of(
        Layers.obstacles,
        Layers.player,
        Layers.damagableObjects,
        Layers.npc
    );
    public float maxLength = 200;

    private NetGunSelector? ownerNetWeaponSelector;
    private Line lineRenderer = null!;

    protected override int LateOrder => 100;

    // What it found as it started stays, and it lays out its line and mark afresh in every late update.
    void IRenewable.Renew() { }

    protected override void OnStart()
    {
        ownerNetWeaponSelector = GetInParent<NetGunSelector>();
        lineRenderer = Require<Line>();
    }

    protected override void OnLateUpdate()
    {
        if (ownerNetWeaponSelector?.shotSlot.OrNull() is not { } slot)
            return;

        bool isBlocked = Physics.Raycast(slot.Position, slot.Forward, maxLength, collisionLayers, out var hit);
        var end = slot.Position + slot.Forward * (isBlocked ? hit.Distance - HitMarkSetBack : maxLength);
        (lineRenderer.Points[0], lineRenderer.Points[1]) = (slot.Position, end);
        hitMark.Transform.Position = end;
        hitMark.SetActive(isBlocked);
    }
}
