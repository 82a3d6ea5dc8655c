/*
 * Gives the navigation tests a character to steer. Run steps the engine and then moves each bot,
 * so a bot acts on what its agent decided in that same frame. Move turns the agent's wish into a
 * velocity for the body and reports the resulting velocity back.
 */
namespace Quillmarch.Engine.Tests;

/// <summary>A body with some inertia that follows its agent as the game's bots do, walking links for a second at most.</summary>
internal sealed class Bot
{
    private readonly CharacterController body;
    private Vector3 velocity;
    private float timeOnLink;

    public Bot(Yard yard, Vector3 position)
    {
        body = yard.Character(position, radius: 2);
        Agent = body.Object.Add<NavigationAgent>();
    }

    public NavigationAgent Agent { get; }
    public int LinksTaken { get; private set; }

    public Vector3 Position
    {
        get => body.Transform.Position;
        set => body.Transform.Position = value;
    }

    public bool IsNear(Vector3 point, float distance = 1.5f) => Vector3.Distance(Position, point) < distance;

    /// <summary>Runs frames until a condition holds, and says whether it did in time.</summary>
    public static bool Run(Yard yard, Bot[] bots, float seconds, Func<bool> until, int framesPerSecond = 60)
    {
        for (int frame = 0; frame < seconds * framesPerSecond && !until(); frame++)
        {
            yard.Engine.Step(1.0 / framesPerSecond);
            foreach (var bot in bots)
                bot.Move(1f / framesPerSecond);
        }
        // Asked once more because the last frame may have met the condition.
        return until();
    }

    private void Move(float seconds)
    {
        var direction = Agent.DesiredVelocity.Normalized;
        if (Agent.IsOnLink)
        {
            // Height is dropped, so at a ledge the bot just walks outwards and gravity does the
            // rest.
            direction = (Agent.CurrentLink.End - Agent.CurrentLink.Start).Flat.Normalized;
            timeOnLink += seconds;
            if (timeOnLink > 1 || IsNear(Agent.CurrentLink.End, 1))
            {
                (timeOnLink, LinksTaken) = (0, LinksTaken + 1);
                Agent.CompleteLink();
            }
        }

        // The share is 0.8 at 10 frames a second and about 0.13 at 60; below 8 frames it would
        // pass 1.
        velocity = Mix.Lerp(velocity, direction * Agent.Speed, 8 * seconds);
        body.MoveWithGravity(velocity);
        Agent.Velocity = body.Velocity;
    }
}
