namespace Quillmarch.Engine.Graphics;

/// <summary>How a shape looks and whether it blocks, once its enclosing groups have had their say.</summary>
public readonly record struct Paint(
    Color? Color,
    bool Team,
    float Glow,
    float? Gloss,
    SurfacePattern Pattern,
    float? Tile,
    float Vary,
    bool Decor,
    bool Hidden
)
{
    internal Paint Under(Shape shape) =>
        new(
            // A colour and the team flag go together: naming either one starts afresh.
            shape.Color
                ?? (shape.Team is true ? null : Color),
            shape.Team ?? (shape.Color is null && Team),
            shape.Glow ?? Glow,
            shape.Gloss ?? Gloss,
            shape.Pattern ?? Pattern,
            shape.Tile ?? Tile,
            shape.Vary ?? Vary,
            shape.Decor ?? Decor,
            shape.Hidden ?? Hidden
        );
}

/// <summary>Markings that the surface shader draws. The shader knows them by number.</summary>
public enum SurfacePattern : byte
{
    None,
    Panels,
    Bricks,
    Planks,
    Ribs,
    Treads,
    Hazard,
    Strata,
    Patches,
}
