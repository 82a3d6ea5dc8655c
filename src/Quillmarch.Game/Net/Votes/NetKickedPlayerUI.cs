namespace Quillmarch.Game.Net;

/// <summary>The window that tells a player that the room has voted them out.</summary>
public sealed class NetKickedPlayerUI : Component
{
    public SceneObject kickedPlayerUI = null!;

    public static NetKickedPlayerUI? instance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>A kicked player sees the window and cannot chat.</summary>
    public bool isKicked
    {
        get => kickedPlayerUI.ActiveSelf;
        set => kickedPlayerUI.SetActive(value);
    }

    protected override void OnWake()
    {
        instance = this;
        isKicked = false;
    }
}
