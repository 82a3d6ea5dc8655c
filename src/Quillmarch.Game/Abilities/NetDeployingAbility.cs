namespace Quillmarch.Game.Abilities;

/// <summary>An ability that throws or puts down something which the character is seen to carry.</summary>
public abstract class NetDeployingAbility : NetPlayerAbility
{
    private SceneObject? hidden;
    private Routine? restock;

    /// <summary>Hides the carried thing, on this client, until the ability is due to be ready again.</summary>
    protected void HideWhileBusy(Transform? slot)
    {
        restock?.Stop();
        hidden = slot.OrNull()?.Object;
        hidden?.SetActive(false);
        restock = After(UsingTime + CooldownTime, ShowAgain);
    }

    protected override void OnRemoved() => ShowAgain();

    private void ShowAgain() => hidden.OrNull()?.SetActive(true);
}
