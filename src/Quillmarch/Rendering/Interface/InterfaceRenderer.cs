/*
 * Paints the whole interface into one quad batch each time the overlay is drawn. World canvases
 * that face the camera are sorted, placed and drawn, then the screens go over them. Each canvas
 * takes two passes, with floating widgets second, and a stack of open widgets delays each one's
 * marks until its descendants are painted.
 */
using Raylib_cs;

namespace Quillmarch.Rendering;

/// <summary>Draws the canvases over the 3D picture at the window's full size: those in the world first, far to near.</summary>
internal sealed class InterfaceRenderer : WindowPart
{
    private readonly GameEngine _engine;
    private readonly QuadBatch _batch = new();
    private readonly WidgetBrush _brush;
    private readonly WidgetPainter _painter;
    private readonly List<WorldCanvas> _inView = [];
    private readonly Stack<Widget> _unfinished = [];

    public InterfaceRenderer(GameEngine engine, IconRenderer icons)
    {
        _engine = engine;
        _brush = new WidgetBrush(_batch);
        var atlas = new FieldAtlas();
        _painter = new WidgetPainter(_brush, atlas, icons, engine.Time);
        atlas.Preload(engine);
    }

    public override void DrawOverlay()
    {
        var pixels = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _batch.Begin(pixels);
        // Render pixels per unit of screen width: 3840 pixels over a width of 1920 give 2.
        _brush.Density = pixels.X / _engine.Graphics.ScreenSize.X;
        if (_engine.Graphics.MainCamera is { } camera)
            DrawWorldCanvases(camera);

        // Placement comes before drawing because DrawLayer reads each widget's Placement.
        _engine.UI.PlaceScreens();
        for (var i = 0; i < _engine.UI.Screens.Count; i++)
            Draw(_engine.UI.Screens[i]);
        _batch.Flush();
    }

    private void DrawWorldCanvases(Camera camera)
    {
        _inView.Clear();
        var canvases = _engine.UI.WorldCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].Face(camera))
                _inView.Add(canvases[i]);
        }
        // Order outranks distance: order 0 at depths 5 and 9 with order 1 at depth 20 are drawn as
        // 9, 5, 20. The sort is not stable, so full ties may come out either way round.
        _inView.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Depth.CompareTo(a.Depth));
        foreach (var canvas in _inView)
        {
            canvas.Place();
            Draw(canvas);
        }
    }

    private void Draw(Canvas canvas)
    {
        DrawLayer(canvas, floating: false);
        DrawLayer(canvas, floating: true);
    }

    private void DrawLayer(Canvas canvas, bool floating)
    {
        foreach (var widget in canvas.Widgets)
        {
            if (widget.Placement.Floats != floating || widget.Placement.Alpha <= 0)
                continue;

            // Closes the widgets that are not ancestors of this one. For A with children B and C,
            // reaching C pops B and paints its marks, while A stays open until the end. This
            // relies on parents being listed before their children, and each subtree together.
            FinishUpTo(widget.Parent);
            // Pushed even when out of view, so its marks are still painted and its children still
            // find their parent on the stack.
            _unfinished.Push(widget);
            if (widget.Placement.IsInView)
                _painter.Paint(widget);
        }
        // No widget equals null, so this empties the stack and the next pass starts clean.
        FinishUpTo(null);
    }

    /// <summary>Adds the marks of the widgets whose children have all been drawn.</summary>
    private void FinishUpTo(Widget? parent)
    {
        // The parent itself stays, as more of its children may follow; if it was skipped in this
        // pass, the whole stack is emptied.
        while (_unfinished.TryPeek(out var widget) && widget != parent)
            _painter.PaintMarks(_unfinished.Pop());
    }
}
