namespace Quillmarch.Game.UI;

/// <summary>Rolls the tread pattern of the renderer beside it at the vehicle's ground speed.</summary>
public sealed class TankTrucksScroller : Component, IRenewable
{
    /// <summary>X is how far the pattern moves for each unit driven.</summary>
    public Vector2 uvAnimationRate = new(1, 0);

    public string materialFloatName = "_TrucksOffset";

    private float uvOffsetX;
    private Renderer? _renderer;
    private NetMovable? netMovable;

    void IRenewable.Renew() => uvOffsetX = 0;

    protected override void OnStart()
    {
        _renderer = Get<Renderer>();
        netMovable = GetInParent<NetMovable>();
    }

    protected override void OnLateUpdate()
    {
        if (!_renderer.Exists() || !_renderer.Enabled || !netMovable.Exists())
            return;

        uvOffsetX += netMovable.velocity.Flat.Length() * uvAnimationRate.X * Time.Delta;
        _renderer.OwnMaterial.SetFloat(materialFloatName, uvOffsetX);
    }
}
