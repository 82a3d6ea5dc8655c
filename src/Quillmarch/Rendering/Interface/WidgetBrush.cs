namespace Quillmarch.Rendering;

/// <summary>The looks of a shape other than its place: what every corner of its quad shares, and its gradient.</summary>
internal record struct Ink(Color Color)
{
    public Color Fade = Color.White;
    public FadeDirection FadeTowards;
    public Color BorderColor;
    public float Border;
    public float Ring;
    public float Radius;
    public float Softness;

    /// <summary>Pixels by which a distance field is thickened.</summary>
    public float Swell;

    /// <summary>The part of the shape that is drawn, in shares of it.</summary>
    public Rect Part = new(0, 0, 1, 1);

    /// <summary>The start and signed extent of a radial fill, in turns; an extent of 0 draws it all.</summary>
    public Vector2 Sweep;
}

/// <summary>Draws shapes in the layout units of one widget at a time.</summary>
internal sealed class WidgetBrush(QuadBatch batch)
{
    private static readonly Rect Whole = new(0, 0, 1, 1);

    private Matrix3x2 _toScreen;
    private Vector2 _scale;
    private float _alpha;
    private bool _isUpright;

    /// <summary>The display's pixels for each pixel of the engine's screen.</summary>
    public float Density { get; set; } = 1;

    private float Scale => MathF.Min(_scale.X, _scale.Y);

    public void MoveTo(in Placement placement)
    {
        (_toScreen, _alpha) = (placement.ToScreen * Density, placement.Alpha);
        _scale = new Vector2(_toScreen[0].Length(), _toScreen[1].Length());
        _isUpright = _toScreen is { M12: 0, M21: 0, M11: > 0, M22: > 0 };
        batch.Clip(placement.Clip * Density);
    }

    /// <summary>The nearest point that lies on a pixel corner, so that thin lines and baselines stay crisp.</summary>
    public Vector2 Snap(Vector2 point) =>
        _isUpright
            ? (
                Vector2.Round(point * _scale + _toScreen.Translation, MidpointRounding.AwayFromZero)
                - _toScreen.Translation
            ) / _scale
            : point;

    public void Box(Rect rect, in Ink ink)
    {
        var corner = Snap(rect.Min);
        var size = Vector2.Max(Snap(rect.Max) - corner, Vector2.Min(rect.Size, Vector2.One / _scale));
        rect = Rect.Between(corner, corner + size);
        var radius = MathF.Min(ink.Radius, MathF.Min(size.X, size.Y) / 2);
        var border = ink.Border > 0 ? MathF.Max(1, MathF.Round(ink.Border * Scale)) : 0;
        var reach = new Vector2(ink.Softness + 1 / Scale);
        var shape = new Vector4(radius * Scale, border, ink.Ring * Scale, ink.Softness * Scale);
        Add(QuadKind.Box, rect, Rect.Between(rect.Min - reach, rect.Max + reach), Whole, shape, ink);
    }

    /// <summary>Draws a distance field whose unit square is <paramref name="rect"/>; the ink's border outlines it.</summary>
    public void Field(in Field field, Rect rect, in Ink ink)
    {
        var cover = Rect.Between(rect.Min + field.Area.Min * rect.Size, rect.Min + field.Area.Max * rect.Size);
        var reach = FieldAtlas.Spread * cover.Width * _scale.X / field.TexelsAcross;
        batch.Use(field.Texture);
        Add(
            QuadKind.DistanceField,
            rect,
            cover,
            field.Uv,
            new Vector4(2 * reach, MathF.Min(ink.Border * Scale, reach * 0.95f), ink.Swell, 0),
            ink
        );
    }

    public void Texture(uint texture, Rect rect, in Ink ink)
    {
        batch.Use(texture);
        Add(QuadKind.Texture, rect, rect, new Rect(0, 1, 1, -1), default, ink);
    }

    /// <param name="rect">The shape, which fills and gradients are measured on.</param>
    /// <param name="cover">The shape with the margin its soft edge needs, which <paramref name="uv"/> spans.</param>
    private void Add(QuadKind kind, Rect rect, Rect cover, Rect uv, Vector4 shape, in Ink ink)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            return;

        var (min, max) = (cover.Min, cover.Max);
        for (var axis = 0; axis < 2; axis++)
        {
            if (ink.Part.Min[axis] > 0)
                min[axis] = rect.Min[axis] + ink.Part.Min[axis] * rect.Size[axis];
            if (ink.Part.Max[axis] < 1)
                max[axis] = rect.Min[axis] + ink.Part.Max[axis] * rect.Size[axis];
        }

        var near = ink.Color with { A = ink.Color.A * _alpha };
        var far = near * ink.Fade;
        var isRadial = ink.FadeTowards is FadeDirection.Edges or FadeDirection.Center;
        if (ink.FadeTowards is FadeDirection.Bottom or FadeDirection.Left or FadeDirection.Center)
            (near, far) = (far, near);

        Span<QuadCorner> corners = stackalloc QuadCorner[4];
        for (var i = 0; i < 4; i++)
        {
            var point = new Vector2(i % 2 == 0 ? min.X : max.X, i < 2 ? min.Y : max.Y);
            var (texel, along) = (uv.Min + (point - cover.Min) / cover.Size * uv.Size, (point - rect.Min) / rect.Size);
            var half = rect.Size / 2 * _scale;
            corners[i] = new QuadCorner
            {
                Point = new Vector4(Vector2.Transform(point, _toScreen), texel.X, texel.Y),
                Frame = new Vector4((point - rect.Center) * _scale, half.X, half.Y),
                Color = isRadial
                    ? near
                    : Mix.Lerp(
                        near,
                        far,
                        ink.FadeTowards is FadeDirection.Left or FadeDirection.Right ? along.X : along.Y
                    ),
                Second = isRadial ? far : ink.BorderColor with { A = ink.BorderColor.A * _alpha },
                Shape = shape,
                Mode = new Vector4((int)kind, isRadial ? 1 : 0, ink.Sweep.X, ink.Sweep.Y),
            };
        }
        batch.Add(corners);
    }
}
