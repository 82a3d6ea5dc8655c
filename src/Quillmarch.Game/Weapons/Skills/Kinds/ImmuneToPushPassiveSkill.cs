/*
 * Slows the local player's character and softens pushes for slowDownTime seconds after somebody
 * else pushes it. The push handler only records the time; the loop in Live compares it with the
 * clock each frame and sets both modifiers through Brace.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>After a push by someone else, the character is slower and harder to push for a while.</summary>
public sealed class ImmuneToPushPassiveSkill : SpawnPassiveSkill
{
    public float recievedPushMultiplier = 0.4f;
    public float maxSpeedMultiplier = 0.75f;
    public float slowDownTime = 2;

    private readonly ModificableFloatModifier _maxSpeedModifier = new(1);
    private readonly ModificableFloatModifier _receivedPushModifier = new(1);
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so a character not yet pushed is not
    /// braced.
    /// </summary>
    private float lastBeingPushedTime = float.NegativeInfinity;

    public override void SetEnabled(bool isEnabled)
    {
        base.SetEnabled(isEnabled);
        ListenWhileEnabled(NetMovable.OnBeforePushRecievedEvent, OnPlayerBeingPushed);
        // The modifiers may still be attached to a living character after Live stops, so they go
        // back to the neutral 1.
        Brace(false);
    }

    protected override IEnumerator<Wait> Live(NetPlayer player)
    {
        yield return Wait.Frame;
        player.Movable.maxMoveSpeed.AddMultiplier(_maxSpeedModifier);
        player.Movable.ReceivedPushMultiplier.AddMultiplier(_receivedPushModifier);
        while (true)
        {
            // With the default 2 seconds, a push at 10 braces until just before 12; another at 11
            // extends that to 13.
            Brace(Engine.Time.Now - lastBeingPushedTime < slowDownTime);
            yield return Wait.Frame;
        }
    }

    private void Brace(bool isBraced)
    {
        _maxSpeedModifier.Value = isBraced ? maxSpeedMultiplier : 1;
        _receivedPushModifier.Value = isBraced ? recievedPushMultiplier : 1;
    }

    private void OnPlayerBeingPushed(NetMovable netMovable, Vector3 force, int senderViewID)
    {
        if (
            netMovable.IsLocalPlayerGameObject()
            && netMovable.Object.ActiveInHierarchy
            && senderViewID != NetBehaviour.NoView
            && senderViewID != netMovable.ViewID
        )
            lastBeingPushedTime = Engine.Time.Now;
    }
}
