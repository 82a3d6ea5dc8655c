/*
 * Turns one widget at a time into quads through `WidgetBrush`. `Paint` moves the brush to the
 * widget's placement, then draws the picture and, over it, the label, while `PaintMarks` is a
 * second pass that moves the brush again for itself. A `Picture` is first translated by `InkOf`
 * into the brush's `Ink`, which then goes to a box, an icon texture or the sprite's distance field
 * layers. Nothing is sorted, so the order of the calls decides what covers what.
 */
namespace Quillmarch.Rendering;

/// <summary>Draws the picture, the label and the marks of a widget.</summary>
internal sealed class WidgetPainter(WidgetBrush brush, FieldAtlas atlas, IconRenderer icons, Clock time)
{
    private const float FocusGap = 4;
    private const float BarWidth = 4;
    /// <summary>
    /// A share of the letter size: letters 50 units high get an outline 6 units wide, before the
    /// brush limits it to what the distance field can hold.
    /// </summary>
    private const float OutlineEms = 0.12f;

    /// <summary>Makes up for the dark edge eating into thin strokes.</summary>
    private const float OutlineSwell = 0.3f;

    public void Paint(Widget widget)
    {
        brush.MoveTo(widget.Placement);
        var rect = Rect.Between(Vector2.Zero, widget.Placement.Size);
        // An empty fill skips the whole picture, its shadow and sprite included.
        if (widget.Picture is { Fill: > 0 } picture)
            Paint(picture, rect);
        if (widget.Label is { } label)
            Paint(label, rect);
    }

    /// <summary>Draws what lies above the widget's children: its scroll bars and the focus ring.</summary>
    public void PaintMarks(Widget widget)
    {
        var size = widget.Placement.Size;
        if (widget.ScrollList is { } list)
        {
            // The brush holds one widget's transform, alpha and clip, and may have served others
            // since `Paint`. Moving only when there is a mark to draw spares the batch needless
            // changes of clip.
            brush.MoveTo(widget.Placement);
            // A bar is as long as the share in view but at least 24 units: for a size of 200, a
            // share of 0.25 gives 50, and a share of 0.05 gives 24 rather than 10.
            var length = Vector2.Max(list.VisibleShare * size, new Vector2(6 * BarWidth));
            // The position is a share of the room the bar leaves free, so at 1 the bar ends
            // exactly at the far edge.
            var start = list.Position * (size - length);
            var ink = new Ink(list.BarColor) { Radius = BarWidth };
            if (list.VisibleShare.X < 1)
                brush.Box(new Rect(start.X, 0, length.X, BarWidth), ink);
            // Y runs upwards, so the start is taken off the height: position 0 puts the bar at the
            // top.
            if (list.VisibleShare.Y < 1)
                brush.Box(new Rect(size.X - BarWidth, size.Y - start.Y - length.Y, BarWidth, length.Y), ink);
        }
        // A widget can refer to a control that belongs to another widget; the comparison leaves
        // the ring to the control's own.
        if (widget.Control is { ShowsFocus: true } control && control.Widget == widget)
        {
            brush.MoveTo(widget.Placement);
            // The ring stands 4 units outside the widget, and adding the same gap to the radius
            // keeps its corners concentric with the picture's.
            var ring = new Ink(Color.White) { Ring = 2, Radius = (widget.Picture?.Radius ?? FocusGap) + FocusGap };
            brush.Box(Rect.Between(new Vector2(-FocusGap), size + new Vector2(FocusGap)), ring);
        }
    }

    private void Paint(Picture picture, Rect rect)
    {
        var ink = InkOf(picture);
        if (picture.Sprite is { } sprite)
        {
            Paint(sprite, picture.Stretch ? rect : FitInside(rect, sprite.Size), ink);
        }
        else if (!picture.SpriteOnly)
        {
            // The shadow goes first to lie beneath the box. It has an ink of its own without a
            // `Part` or `Sweep`, so a partly filled picture still casts the shadow of its full
            // shape.
            if (picture.Shadow > 0)
                brush.Box(
                    rect,
                    new Ink(picture.ShadowColor)
                    {
                        Radius = picture.Radius + picture.Shadow / 2,
                        Softness = picture.Shadow,
                    }
                );
            if (ink.Color.A > 0 || ink.Border > 0)
                brush.Box(rect, ink);
        }
    }

    private void Paint(Sprite sprite, Rect rect, in Ink ink)
    {
        var icon =
            sprite.Template is { } template ? icons.Get(template, sprite.View)
            : sprite.Model is { } model ? icons.Get(model, sprite.View)
            : null;
        if (icon is { } texture)
            brush.Texture(texture.Id, rect, ink);
        // Layers are laid over the icon and each other in list order, each tinted by the picture's
        // colour.
        foreach (var layer in sprite.Layers)
            brush.Field(atlas.Layer(sprite, layer), rect, ink with { Color = ink.Color * layer.Color });
    }

    private void Paint(Label label, Rect rect)
    {
        var (color, size) = (label.Shown, label.FittedSize);
        var shift = -(label.Field?.Scroll ?? 0);
        // Drawn before the glyphs, so that the letters stay on top of the highlight.
        if (label.Field is { IsEditing: true } field)
            PaintSelection(field, rect, shift, size * label.LineHeight);

        // All outlines go down first, so that none lies over a neighbouring letter.
        if (label.Outline.A > 0)
        {
            // Multiplying the alphas lets the outline fade along with the text.
            var outline = label.Outline with { A = label.Outline.A * color.A };
            PaintGlyphs(label, shift, new Ink(Color.Clear) { Border = size * OutlineEms, BorderColor = outline });
        }
        PaintGlyphs(label, shift, new Ink(color) { Swell = label.Outline.A * OutlineSwell });
    }

    private void PaintGlyphs(Label label, float shift, Ink ink)
    {
        var (color, size) = (ink.Color, label.FittedSize);
        foreach (ref readonly var glyph in label.Glyphs)
        {
            if (!glyph.IsVisible)
                continue;

            // Tags replace the colour but keep the pass's alpha, so in the outline pass tagged
            // letters stay clear inside too. `color` was read before the loop, so one letter's tag
            // does not carry over to the next.
            ink.Color = glyph.Color is { } tagged ? tagged with { A = tagged.A * color.A } : color;
            // Only the height is snapped, for a crisp baseline; snapping x as well would make the
            // gaps between letters uneven.
            var square = new Rect(glyph.Position.X + shift, brush.Snap(glyph.Position).Y, size, size);
            brush.Field(atlas.Glyph(glyph.Character, glyph.Weight), square, ink);
        }
    }

    private void PaintSelection(InputField field, Rect rect, float shift, float height)
    {
        var (caret, other) = field.SelectionEdges;
        var bottom = (rect.Height - height) / 2;
        // The edges can come in either order, hence the minimum and the absolute difference. While
        // a range is selected no caret is drawn; otherwise it shows for the first 0.65 of each
        // unit of `time.Real`.
        if (caret != other)
            brush.Box(
                new Rect(MathF.Min(caret, other) + shift, bottom, MathF.Abs(caret - other), height),
                new Ink(field.CaretColor with { A = 0.35f })
            );
        else if (time.Real % 1 < 0.65)
            brush.Box(new Rect(caret + shift, bottom, 2, height), new Ink(field.CaretColor));
    }

    private static Rect FitInside(Rect rect, Vector2 shape)
    {
        // The smaller ratio makes the whole shape fit: a 20 by 20 shape in a 100 by 60 rectangle
        // is scaled by 3 to 60 by 60 and centred. Both sides of the shape must be above zero.
        var half = shape * MathF.Min(rect.Width / shape.X, rect.Height / shape.Y) / 2;
        return Rect.Between(rect.Center - half, rect.Center + half);
    }

    private static Ink InkOf(Picture picture)
    {
        var fill = picture.Fill;
        var ink = new Ink(picture.Shown)
        {
            Fade = picture.Fade,
            FadeTowards = picture.FadeTowards,
            BorderColor = picture.ShownBorder,
            Border = picture.Border,
            Ring = picture.Ring,
            Radius = picture.Radius,
        };
        // Half a fill of a 180 degree arc is 0.25 turns.
        var turns = fill * picture.FillArc / 360;
        // The order of the arms matters: the straight fills must match before the two discards,
        // which serve the radial ones. A full turn keeps the default `Sweep` of 0, which draws
        // everything. `FromRight` at 0.3 gives a `Part` from 0.7 to 1.7; the brush cuts only at
        // ends below 1, so the soft margin on the right survives.
        return picture.FillMode switch
        {
            FillMode.FromLeft => ink with { Part = new Rect(0, 0, fill, 1) },
            FillMode.FromRight => ink with { Part = new Rect(1 - fill, 0, 1, 1) },
            FillMode.FromBottom => ink with { Part = new Rect(0, 0, 1, fill) },
            FillMode.FromTop => ink with { Part = new Rect(0, 1 - fill, 1, 1) },
            _ when turns >= 1 => ink,
            _ => ink with
            {
                Sweep = new Vector2(picture.FillStart / 360, picture.FillMode == FillMode.Clockwise ? turns : -turns),
            },
        };
    }
}
