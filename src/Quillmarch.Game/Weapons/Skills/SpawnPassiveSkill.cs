namespace Quillmarch.Game.Weapons;

/// <summary>A skill that attaches itself to the local player's character anew at each spawn.</summary>
public abstract class SpawnPassiveSkill : PassiveSkill
{
    private Routine? routine;

    public override void SetEnabled(bool isEnabled)
    {
        base.SetEnabled(isEnabled);
        ListenWhileEnabled(NetSpawnable.OnSpawnEvent, OnPlayerSpawn);
        if (!isEnabled)
            routine?.Stop();
    }

    /// <summary>
    /// Starts at the spawn and ends with the life. The spawn clears the character's modifiers, so wait a frame
    /// before adding any.
    /// </summary>
    protected abstract IEnumerator<Wait> Live(NetPlayer player);

    private void OnPlayerSpawn(NetSpawnable spawnable)
    {
        if (spawnable.IsLocalPlayerGameObject())
            spawnable.RestartRoutine(ref routine, Live(NetPlayer.LocalPlayer!));
    }
}
