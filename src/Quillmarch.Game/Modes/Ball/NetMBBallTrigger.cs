namespace Quillmarch.Game.Modes;

/// <summary>The ball's reach, on an object of its own so that it can lie on a layer that shots pass through.</summary>
public sealed class NetMBBallTrigger : Component
{
    public NetMBBall ball = null!;

    protected override void OnTriggerEnter(Collider other) => ball.OnTouched(other);

    protected override void OnTriggerStay(Collider other) => ball.OnLeanedOn(other);
}
