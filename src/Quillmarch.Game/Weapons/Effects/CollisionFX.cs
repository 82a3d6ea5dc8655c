namespace Quillmarch.Game.Weapons;

/// <summary>Spawns effects where the object's body strikes something, chosen by the speed of the impact.</summary>
public sealed class CollisionFX : Component
{
    /// <summary>Every stage that the speed falls in is shown.</summary>
    [Shorthand]
    public List<CollisionStage> collisionStages = [];

    protected override void OnCollisionEnter(in Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        foreach (var stage in collisionStages)
        {
            if (stage.fxPrefab is null || speed < stage.minCollisionSpeed || speed > stage.maxCollisionSpeed)
                continue;

            foreach (var point in collision.Points)
                Pool.Spawn(stage.fxPrefab, point);
        }
    }

    public sealed class CollisionStage
    {
        public float minCollisionSpeed;
        public float maxCollisionSpeed = 1000;
        public Template? fxPrefab;
    }
}
