namespace Quillmarch.Game.Core;

/// <summary>Shows or hides objects by the kind of device, each time it is enabled.</summary>
public sealed class PlatformDependantActivator : Component
{
    public List<SceneObject> controllableObjects = [];
    public bool activeOnAndroid = true;
    public bool activeOnIOS = true;

    /// <summary>The desktop's value.</summary>
    public bool activeOnEditor = true;

    protected override void OnEnable()
    {
        bool isActive = Engine.Platform.Kind switch
        {
            PlatformKind.Android => activeOnAndroid,
            PlatformKind.IOS => activeOnIOS,
            _ => activeOnEditor,
        };
        controllableObjects.ForEach(target => target.OrNull()?.SetActive(isActive));
    }
}
