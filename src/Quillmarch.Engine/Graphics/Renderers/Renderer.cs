namespace Quillmarch.Engine.Graphics;

/// <summary>Something drawn with a material for as long as it is enabled.</summary>
public abstract class Renderer : Component
{
    private Material? _material;

    // The last copy made for this renderer, and whether a renewal has freed it: the next OwnMaterial then sets it
    // back and takes it again rather than making another.
    private Material? _ownCopy;
    private bool _ownCopyIsFree;

    /// <summary>
    /// The material in use, which other renderers may share. Once <see cref="OwnMaterial"/> has been asked for, this is
    /// that copy, so saving it and putting it back later keeps its colours.
    /// </summary>
    [Authored]
    public Material Material
    {
        get => _material ?? DefaultMaterial;
        set
        {
            // Another renderer's copy, such as the one a copy of a live object takes: its owner may not reuse it.
            if (value?.Owner is { } owner && owner != this)
                value.IsHeldElsewhere = true;
            _material = value;
        }
    }

    /// <summary>A material that only this renderer uses, copied from the current one when first needed.</summary>
    public Material OwnMaterial => Material.Owner == this ? Material : Material = TakeOwnCopy();

    [Authored]
    public bool CastsShadows { get; set; } = true;

    /// <summary>A box in world space around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    private protected virtual Material DefaultMaterial => Graphics.DefaultMaterial;

    /// <summary>
    /// For a renewal, once the authored material is back: the copy the last life made may be set back and taken
    /// again, since nothing of a new life holds it.
    /// </summary>
    private protected void LetOwnCopyBeReused() => _ownCopyIsFree = _ownCopy is not null && _ownCopy != _material;

    private Material TakeOwnCopy()
    {
        var source = Material;
        if (_ownCopyIsFree && _ownCopy!.Source == source && !_ownCopy.IsHeldElsewhere)
            _ownCopy.SetBackTo(source);
        else
            _ownCopy = source.CopyFor(this);
        _ownCopyIsFree = false;
        return _ownCopy;
    }
}
