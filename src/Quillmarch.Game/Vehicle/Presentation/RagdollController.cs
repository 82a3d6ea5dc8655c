namespace Quillmarch.Game.Vehicle;

/// <summary>Puts a pooled ragdoll or wreck back together each time it is handed out, and may blow it apart.</summary>
public sealed class RagdollController : Component
{
    public bool explodeOnSpawn;
    public float explosionForce = 1000;

    /// <summary>Each part is thrown up to this share harder.</summary>
    public float explosionForceRandomFactor = 0.3f;
    public Transform? explosionCenter;
    public float explosionRadius = 10;

    private List<(RigidBody Body, Vector3 Position, Quaternion Rotation)>? _rigidBodies;

    protected override void OnSpawned()
    {
        _rigidBodies ??= GetAllInChildren<RigidBody>()
            .ConvertAll(body => (body, body.Transform.LocalPosition, body.Transform.LocalRotation));

        foreach (var (body, position, rotation) in _rigidBodies)
        {
            body.Velocity = body.AngularVelocity = Vector3.Zero;

            // The root's pose is the one that the pool has just given it.
            if (body.Object != Object)
                (body.Transform.LocalPosition, body.Transform.LocalRotation) = (position, rotation);
        }

        if (!explodeOnSpawn)
            return;

        var center = (explosionCenter ?? Transform).Position;
        foreach (var (body, _, _) in _rigidBodies)
            body.AddExplosionForce(
                (1 + Random.Range(0, explosionForceRandomFactor)) * explosionForce,
                center,
                explosionRadius
            );
    }
}
