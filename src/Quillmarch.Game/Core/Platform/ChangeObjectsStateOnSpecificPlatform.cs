namespace Quillmarch.Game.Core;

/// <summary>Switches objects on or off when it starts on one kind of device, and leaves them alone on the others.</summary>
public sealed class ChangeObjectsStateOnSpecificPlatform : Component
{
    public Platform targetPlatform;
    public RequiredAction requiredAction;
    public List<SceneObject> targetObjects = [];

    public enum Platform
    {
        PC,
        Android,
        IOS,
        Mobiles,
        Other,
    }

    public enum RequiredAction
    {
        DisableObjects,
        EnableObjects,
    }

    protected override void OnStart()
    {
        bool isTarget = Engine.Platform.Kind switch
        {
            PlatformKind.Android => targetPlatform is Platform.Android or Platform.Mobiles,
            PlatformKind.IOS => targetPlatform is Platform.IOS or Platform.Mobiles,
            _ => targetPlatform is Platform.PC,
        };
        if (isTarget)
            targetObjects.ForEach(target => target.OrNull()?.SetActive(requiredAction == RequiredAction.EnableObjects));
    }
}
