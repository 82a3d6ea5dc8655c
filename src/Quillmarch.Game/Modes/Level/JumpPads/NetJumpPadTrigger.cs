namespace Quillmarch.Game.Modes;

/// <summary>Passes what enters its trigger on to a jump pad.</summary>
public sealed class NetJumpPadTrigger : Component
{
    /// <summary>The pad above this object, when not set.</summary>
    public NetJumpPad? netJumpPad;

    protected override void OnStart() => netJumpPad ??= GetInParent<NetJumpPad>();

    protected override void OnTriggerEnter(Collider other) => netJumpPad?.OnJumpTriggerEnter(other);
}
