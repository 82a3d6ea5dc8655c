namespace Quillmarch.Game.UI;

/// <summary>Scenery around a player who has fallen out of the world. It brightens until they are put back.</summary>
public sealed class OutOfMapEffect : Component
{
    public SceneObject effect = null!;
    public Renderer bookShelfRenderer = null!;

    private float timeOnStart;

    /// <summary>Not at the start, since the effect is pooled and must be dark again for the next fall.</summary>
    protected override void OnEnable() => timeOnStart = Time.Now;

    protected override void OnLateUpdate()
    {
        if (NetPlayer.LocalPlayer is not { } player)
            return;

        effect.Transform.Position = player.Transform.Position;
        float light = Mix.Clamp01((Time.Now - timeOnStart) / OutOfMap.SecondsToPutBack);
        bookShelfRenderer.Material?.SetColor(Material.TintColor, new Color(light, light, light, 1));
    }
}
