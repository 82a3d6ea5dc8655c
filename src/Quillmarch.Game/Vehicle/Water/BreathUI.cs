/*
 * Follows one Breath through the shared signals, redrawing the bar when its oxygen changes or it
 * does damage, and ignoring other characters. The container's flashing is timed separately in
 * OnUpdate.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>The oxygen bar. It shows while the supply is not full, and flashes once it is empty.</summary>
public sealed class BreathUI : Component
{
    private const float FlashPeriod = 1;

    public Breath? breath;
    public SceneObject rootUI = null!;
    public Picture fillBar = null!;
    public Picture? container;

    private Color fillBarDefaultColor;
    private Color containerDefaultColor;
    private float breathlessTime;

    protected override void OnWake()
    {
        fillBarDefaultColor = fillBar.Color;
        containerDefaultColor = container?.Color ?? Color.White;
        WhileAlive(Breath.OnOxygenChangedEvent, (changed, _) => Show(changed));
        WhileAlive(Breath.OnDamageAppliedEvent, Show);
    }

    protected override void OnStart() => rootUI.SetActive(false);

    protected override void OnUpdate()
    {
        breathlessTime = breath is { IsOutOfOxygen: true } ? breathlessTime + Time.Delta : 0;
        // Red fills the second half of each period: 1.7 seconds leaves 0.7, which is red, and 1.2
        // leaves 0.2, which is not. Once there is oxygen the time is 0, which restores the default
        // colour.
        container?.Color = breathlessTime % FlashPeriod > FlashPeriod / 2 ? Color.Red : containerDefaultColor;
    }

    private void Show(Breath changed)
    {
        if (changed != breath)
            return;

        // The second condition hides the bar when the character's object is inactive, however
        // little oxygen it has.
        rootUI.SetActive(changed.Oxygen < 0.99f && changed.Object.ActiveInHierarchy);
        fillBar.Fill = changed.Oxygen;
        // Exactly 0.3 is yellow, and exactly 0.7 has the default colour.
        fillBar.Color = changed.Oxygen switch
        {
            < 0.3f => Color.Red,
            < 0.7f => Color.Yellow,
            _ => fillBarDefaultColor,
        };
    }
}
