namespace Quillmarch.Engine.Graphics;

/// <summary>Gives the scene its sun, sky and fog. The one enabled last holds.</summary>
public sealed class SceneAtmosphere : Component
{
    [Shorthand]
    public Atmosphere? Atmosphere;

    protected override void OnEnable() => Graphics.Atmospheres.Add(this);

    protected override void OnDisable() => Graphics.Atmospheres.Remove(this);
}
