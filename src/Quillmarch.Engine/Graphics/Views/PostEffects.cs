namespace Quillmarch.Engine.Graphics;

/// <summary>Chooses the scene's post-processing profile. The one enabled last holds.</summary>
public sealed class PostEffects : Component
{
    [Shorthand]
    public PostProfile? Profile;

    protected override void OnEnable() => Graphics.PostEffects.Add(this);

    protected override void OnDisable() => Graphics.PostEffects.Remove(this);
}
