/*
 * Switches the dust emitter on or off in every frame, from the movement's state and a flag taken
 * from the character's preset. Only horizontal speed counts, so a fast fall raises nothing.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>Raises dust while the character runs at close to its top speed on dry ground.</summary>
public sealed class NetDustFX : NetBehaviour
{
    private const float DustySpeed = 0.9f;

    public ParticleEmitter? dustFX;

    private NetMovable netMovable = null!;
    private bool createsDust = true;

    protected override void OnWake()
    {
        base.OnWake();
        netMovable = Require<NetMovable>();
        WhileAlive(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);
    }

    protected override void OnUpdate() =>
        dustFX?.Emitting =
            createsDust
            && netMovable is { IsGrounded: true, IsInWater: false }
            && netMovable.ShareOfMaxSpeed(netMovable.velocity.Flat.Length()) >= DustySpeed;

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        // A character without a preset leaves the former flag in force, which is true at first.
        if (this.IsMyComponent(changer) && changer.CurrentCharacterPreset is { } preset)
            createsDust = preset.createsDust;
    }
}
