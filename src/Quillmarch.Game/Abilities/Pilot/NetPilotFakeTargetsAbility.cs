/*
 * Each use starts a routine that creates decoys with a pause after each, and stops early once the
 * owner is dead or gone.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Drops inflatable copies of the pilot around it, one after another.</summary>
public sealed class NetPilotFakeTargetsAbility : NetPlayerAbility
{
    public int targetsCount = 3;
    public float targetsMinPlacementRadius = 2;
    public float targetsMaxPlacementRadius = 5;
    public float delayBetweenSpawningTargets = 0.5f;
    public Template inflatablePilotPrefab = null!;

    protected override void OnUsingStarted() => StartRoutine(DropDecoys());

    private IEnumerator<Wait> DropDecoys()
    {
        for (int i = 0; i < targetsCount && Owner.Exists() && !Owner.IsDead; i++)
        {
            float distance = Random.Range(targetsMinPlacementRadius, targetsMaxPlacementRadius);
            // Flattening and normalizing leave a level direction of length 1, so by default a
            // decoy appears 2 to 5 units away at the pilot's own height.
            var position = Owner.Transform.Position + Random.InsideUnitSphere.Flat.Normalized * distance;
            var rotation = Quaternion.Euler(0, Random.Range(-180f, 180f), 0);
            // The decoy reads this view id from its creation data to find whose team and paint to
            // take.
            Network.Instantiate(inflatablePilotPrefab, position, rotation, Owner.ViewID);
            yield return Wait.Seconds(delayBetweenSpawningTargets);
        }
    }
}
