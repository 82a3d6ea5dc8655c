/*
 * Applies the current quality level whenever it is enabled, and follows later changes only while
 * it stays so.
 */
namespace Quillmarch.Game.UI;

/// <summary>Keeps costly objects switched off below a graphics quality level.</summary>
public sealed class ActivatorOnQualityLevel : Component
{
    public List<SceneObject> objectsToActivate = [];
    public int minQualityLevel;

    public void UpdateObjectsState(int currentQualityLevel)
    {
        // With a minimum of 2, level 2 switches the objects on and level 1 switches them off.
        foreach (var target in objectsToActivate)
            target.OrNull()?.SetActive(currentQualityLevel >= minQualityLevel);
    }

    protected override void OnEnable()
    {
        UpdateObjectsState(Options.Instance.graphicsQualityLevel);
        WhileEnabled(Options.OnGraphicsQualityLevelChangedEvent, UpdateObjectsState);
    }
}
