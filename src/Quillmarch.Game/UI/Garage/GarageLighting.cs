namespace Quillmarch.Game.UI;

/// <summary>Dims and raises the hangar's fill light, and swings its main light round to the side being looked at.</summary>
public sealed class GarageLighting : Component
{
    private const float BlendSeconds = 2;

    /// <summary>The garage camera's own, so that a map's light is never touched.</summary>
    public Atmosphere atmosphere = null!;
    public Color ambientColor = new(0, 0, 1, 1);

    private Color sceneAmbientColor = Color.White;
    private Color target;
    private float restingBearing;
    private float targetBearing;
    private float elapsed;

    public void LerpAmbientColorTo(Color ambientColor) => (target, elapsed) = (ambientColor, 0);

    /// <summary>Leaves only the main light, on what a camera sees that has gone round by an angle.</summary>
    public void Spotlight(float cameraAngle)
    {
        targetBearing = restingBearing + cameraAngle;
        LerpAmbientColorTo(Color.Black);
    }

    public void Restore()
    {
        targetBearing = restingBearing;
        LerpAmbientColorTo(ambientColor);
    }

    protected override void OnEnable()
    {
        sceneAmbientColor = atmosphere.SkyLight;
        atmosphere.SkyLight = target = ambientColor;
        restingBearing = targetBearing = atmosphere.SunBearing;
    }

    protected override void OnDisable() =>
        (atmosphere.SkyLight, atmosphere.SunBearing) = (sceneAmbientColor, restingBearing);

    protected override void OnUpdate()
    {
        if (elapsed > BlendSeconds)
            return;

        elapsed += Time.UnscaledDelta;
        atmosphere.SkyLight = Mix.Lerp(atmosphere.SkyLight, target, elapsed / BlendSeconds);
        atmosphere.SunBearing = Mix.LerpAngle(atmosphere.SunBearing, targetBearing, elapsed / BlendSeconds);
    }
}
