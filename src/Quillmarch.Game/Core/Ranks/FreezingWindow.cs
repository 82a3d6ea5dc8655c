namespace Quillmarch.Game.Core;

/// <summary>Stops the game's time while a window is open.</summary>
internal static class FreezingWindow
{
    /// <summary>A window that is open already keeps the scale that it remembered then.</summary>
    public static void Show(SceneObject window, ref float rememberedScale)
    {
        if (!window.ActiveSelf)
            rememberedScale = window.Engine.Time.Scale;
        window.Engine.Time.Scale = 0;
        window.SetActive(true);
    }

    public static void Hide(SceneObject? window, float rememberedScale)
    {
        if (window is not { ActiveSelf: true })
            return;

        window.SetActive(false);
        window.Engine.Time.Scale = rememberedScale;
    }
}
