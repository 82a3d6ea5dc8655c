namespace Quillmarch.Game.UI;

/// <summary>Hides its object when that is part of the local player's own character.</summary>
public sealed class HiddenOnLocalPlayer : Component
{
    protected override void OnStart()
    {
        if (GetInParent<NetPlayer>() is { IsLocalPlayer: true })
            Object.SetActive(false);
    }
}
