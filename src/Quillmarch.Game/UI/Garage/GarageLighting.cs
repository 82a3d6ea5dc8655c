namespace Quillmarch.Game.UI;

/// <summary>Dims and raises the hangar's fill light.</summary>
public sealed class GarageLighting : Component
{
    private const float BlendSeconds = 2;

    /// <summary>The garage camera's own, so that a map's light is never touched.</summary>
    public Atmosphere atmosphere = null!;
    public Color ambientColor = new(0, 0, 1, 1);

    private Color sceneAmbientColor = Color.White;
    private Color target;
    private float elapsed;

    public void LerpAmbientColorTo(Color ambientColor) => (target, elapsed) = (ambientColor, 0);

    public void Restore() => LerpAmbientColorTo(ambientColor);

    protected override void OnEnable()
    {
        sceneAmbientColor = atmosphere.SkyLight;
        atmosphere.SkyLight = target = ambientColor;
    }

    protected override void OnDisable() => atmosphere.SkyLight = sceneAmbientColor;

    protected override void OnUpdate()
    {
        if (elapsed > BlendSeconds)
            return;

        elapsed += Time.UnscaledDelta;
        atmosphere.SkyLight = Mix.Lerp(atmosphere.SkyLight, target, elapsed / BlendSeconds);
    }
}
