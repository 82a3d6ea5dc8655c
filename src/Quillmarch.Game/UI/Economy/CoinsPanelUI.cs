/*
 * The first panel to wake is kept across scenes, and a later one destroys itself while that one
 * exists. Garage visibility events show or hide its ui object, and each scene load triggers the
 * appearing animation.
 */
namespace Quillmarch.Game.UI;

/// <summary>The balances that are shown over the garage, in whichever scene that is.</summary>
public sealed class CoinsPanelUI : Component
{
    private static CoinsPanelUI? first;

    public SceneObject ui = null!;

    private Animator? animator;

    protected override void OnWake()
    {
        if (first.Exists())
        {
            Object.DestroyNow();
            return;
        }

        first = this;
        animator = Get<Animator>();
        Object.KeepAcrossScenes();
        // Stays hidden until an event reports the garage visible.
        ui.SetActive(false);
    }

    protected override void OnEnable()
    {
        WhileEnabled(GarageManager.OnGarageVisibilityChangedEvent, OnGarageVisibilityChanged);
        WhileEnabled(Engine.Scenes.Loaded, _ => animator?.SetTrigger("Appear"));
    }

    private void OnGarageVisibilityChanged(bool isGarageVisible) => ui.SetActive(isGarageVisible);
}
