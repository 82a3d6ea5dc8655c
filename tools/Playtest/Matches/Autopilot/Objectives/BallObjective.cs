/*
 * Steers by the angle between two flat directions, from the player to the ball and from the ball
 * to the enemy's gates: a small angle means a run through the ball, a larger one a walk to a place
 * behind it.
 */
namespace Playtest;

/// <summary>Gets behind the ball, then runs into it, shooting, toward the enemy's gates.</summary>
public sealed class BallObjective : Objective<NETMBManager>
{
    private const float RunUp = 12;
    private const float GoodAngle = 22;

    private readonly List<NetMBGates> gates = [.. App.Engine.Scenes.FindAll<NetMBGates>()];

    public override IEnumerable<Transform> Sites => gates.Select(goal => goal.Transform);

    public override Order Decide(NetPlayer me)
    {
        var ball = NetMBBall.Instance!;
        var spot = ball.IsDead ? ball.restPosition : (ball.Transform.Position + ball.velocity * 0.3f).Flat;
        var goal = gates.Find(goal => goal.allyGroup != me.Damagable.AllyGroup)!.Transform.Position;
        var (shot, approach) = ((goal - spot).Flat.Normalized, (spot - me.Transform.Position).Flat);
        float angle = Vector3.Angle(shot, approach);
        if (angle < GoodAngle && !ball.IsDead)
            return new Order(spot)
            {
                AimAt = ball.Center,
                Fires = true,
                SparesAbilities = true,
            };

        // From the wrong side, the straight way there would kick it backward.
        var detour = angle > 90 ? -approach.ProjectOnPlane(shot).Normalized * RunUp : Vector3.Zero;
        // Up to 90 degrees the target is 12 behind the ball; beyond that it is 6 behind and 12 out
        // to the side the player is already on.
        return new Order(spot - shot * (angle > 90 ? RunUp / 2 : RunUp) + detour) { SparesAbilities = true };
    }
}
