namespace Quillmarch.Engine.Animation;

/// <summary>One animated value of one object, such as a leg's rotation. Its pose is kept as an offset from rest.</summary>
internal sealed class Channel
{
    private readonly Quaternion restRotation;
    private Vector4 written;

    /// <summary>The offset of all layers so far.</summary>
    public Vector4 Offset;

    /// <summary>The weighted offsets of the layer being worked out, and the sum of their weights.</summary>
    public Vector4 LayerOffset,
        LayerCover;

    public Channel(Transform node, TargetKind kind, Component? component, AnimatedMember? member)
    {
        (Node, Kind, Component, Member) = (node, kind, component, member);
        restRotation = node.LocalRotation;
        Rest = kind switch
        {
            TargetKind.Position => new Vector4(node.LocalPosition, 0),
            TargetKind.Scale => new Vector4(node.LocalScale, 0),
            TargetKind.Active => node.Object.ActiveSelf ? Vector4.UnitX : Vector4.Zero,
            TargetKind.Member => member!.Read(component!),
            _ => Vector4.Zero,
        };
    }

    /// <summary>Whether the node's value is the one that this channel took as its rest.</summary>
    public bool IsAtRest() =>
        Kind switch
        {
            TargetKind.Position => new Vector4(Node.LocalPosition, 0) == Rest,
            TargetKind.Rotation => Node.LocalRotation == restRotation,
            TargetKind.Scale => new Vector4(Node.LocalScale, 0) == Rest,
            TargetKind.Active => (Node.Object.ActiveSelf ? Vector4.UnitX : Vector4.Zero) == Rest,
            TargetKind.Member => Component.Exists() && Member!.Read(Component) == Rest,
            _ => true,
        };

    /// <summary>Whether this is the channel that a target would bind to on the node.</summary>
    public bool Binds(Transform node, TargetKind kind, Component? component, AnimatedMember? member) =>
        Node == node && Kind == kind && Component == component && Member?.Info == member?.Info;

    /// <summary>Forgets what it last wrote, as a new channel over the node at rest would.</summary>
    public void Restart() => written = Offset = LayerOffset = LayerCover = Vector4.Zero;

    public Transform Node { get; }
    public TargetKind Kind { get; }
    public Component? Component { get; }
    public AnimatedMember? Member { get; }
    private Vector4 Rest { get; }

    /// <summary>The key value that means "at rest": positions and rotations are offsets, scales are factors.</summary>
    public Vector4 Neutral =>
        Kind switch
        {
            TargetKind.Position or TargetKind.Rotation => Vector4.Zero,
            TargetKind.Scale => Vector4.One,
            _ => Rest,
        };

    public void EndLayer(bool additive)
    {
        Offset = (additive ? Offset : Offset * (Vector4.One - LayerCover)) + LayerOffset;
        LayerOffset = LayerCover = Vector4.Zero;
    }

    /// <summary>Writes only what has changed, which leaves scripts free to move whatever is not being animated.</summary>
    public void Apply()
    {
        var offset = Offset;
        Offset = Vector4.Zero;
        if (offset == written || !Node.Object.Exists())
            return;

        var previous = written;
        written = offset;
        switch (Kind)
        {
            case TargetKind.Position:
                Node.LocalPosition = (Rest + offset).AsVector3();
                break;
            case TargetKind.Rotation:
                Node.LocalRotation = restRotation * Quaternion.Euler(offset.X, offset.Y, offset.Z);
                break;
            case TargetKind.Scale:
                Node.LocalScale = (Rest * (Vector4.One + offset)).AsVector3();
                break;
            case TargetKind.Active:
                Node.Object.SetActive(Rest.X + offset.X >= 0.5f);
                break;
            case TargetKind.Member when Component.Exists():
                // Fading a colour must not undo the tint that a script has given it since.
                var unchanged = Vector4.Equals(offset, previous);
                Member!.Write(Component, Vector4.ConditionalSelect(unchanged, Member.Read(Component), Rest + offset));
                break;
        }
    }
}
