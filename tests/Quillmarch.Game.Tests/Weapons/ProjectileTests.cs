/*
 * Spawns the same smoking projectile twice on a client that does not own it, once fresh and once
 * half a second old, and compares whether its emitter runs.
 */
namespace Quillmarch.Game.Tests;

public sealed class ProjectileTests
{
    [Fact]
    public void ALateCopyThatHitsSomethingOnItsWayInStaysDark()
    {
        // The emitter does not play by itself when enabled, so smoke on the fresh copy has to come
        // from the spawning.
        using var simulation = new Simulation(
            "SmokyShot: { inherits: CannonShot, components: { ParticleEmitter: { loop: true, playOnEnable: false } } }"
        );
        var ann = new Match(simulation).Join();

        // Fired straight down from head height: half a second on, the copy has long since struck the ground.
        var (fresh, late) = ann.Get(() => (Smokes(age: 0), Smokes(age: 0.5)));

        Assert.Equal((true, false), (fresh, late));

        static bool Smokes(double age)
        {
            var shot = new ShotRecord(
                new Vector3(0, 3, 0),
                Quaternion.LookRotation(Vector3.Down, Vector3.Forward),
                App.Engine.Network.NetworkTime - age,
                IsOwnerClient: false
            );
            return NetProjectile
                .SpawnNewProjectile(App.Engine.Content.Template("SmokyShot"), shot)
                .Require<ParticleEmitter>()
                .Emitting;
        }
    }
}
