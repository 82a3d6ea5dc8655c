namespace Quillmarch.Engine.Graphics;

/// <summary>Draws all the <see cref="BodyPart"/>s of a jointed body at once, with one material.</summary>
public sealed class BodyRenderer : Renderer, IRenewable
{
    private BodyPart[]? _parts;

    /// <summary>The top of the tree that holds the parts; this object when unset.</summary>
    [Authored]
    public Transform? Root { get; set; }

    /// <summary>The parts under the root, bar those of another body, such as a fitted gun.</summary>
    public ReadOnlySpan<BodyPart> Parts => _parts ??= [.. PartsUnder(Root ?? Transform)];

    public override Bounds Bounds
    {
        get
        {
            Bounds all = Bounds.Empty;
            foreach (BodyPart part in Parts)
            {
                if (part.IsShown)
                    all = all.Including(part.Model!.Bounds.Transformed(part.Transform.LocalToWorld));
            }
            return all.IsEmpty ? Bounds.Around(Transform.Position, Vector3.Zero) : all;
        }
    }

    // The parts are found again, since those of the last use's items have gone.
    void IRenewable.Renew()
    {
        _parts = null;
        LetOwnCopyBeReused();
    }

    protected override void OnEnable() => Graphics.Bodies.Add(this);

    protected override void OnDisable() => Graphics.Bodies.Remove(this);

    private IEnumerable<BodyPart> PartsUnder(Transform node)
    {
        if (node.Object.TryGet(out BodyRenderer? body) && body != this)
            return [];
        IEnumerable<BodyPart> below = node.Children.SelectMany(PartsUnder);
        return node.Object.Get<BodyPart>() is { Model: not null } part ? below.Prepend(part) : below;
    }
}
