namespace Quillmarch.Game.UI;

/// <summary>Jumbles the order of its children whenever it is enabled.</summary>
public sealed class RandomizeChildrenElementsOrder : Component
{
    private const float ShareSentToFront = 0.3f;

    protected override void OnEnable()
    {
        var children = Transform.Children;
        for (int index = 0; index < children.Count; index++)
            children[index].SiblingIndex = Random.Value > ShareSentToFront ? children.Count - 1 : 0;
    }
}
