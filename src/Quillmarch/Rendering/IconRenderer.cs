/*
 * Renders each subject and view pair once into a small texture that the interface can show. Get
 * returns a finished picture, or records an empty target and queues the pair; DrawRequested later
 * empties the queue. Each picture is drawn large on one shared canvas, then shrunk into its own
 * target, which is kept from then on.
 */
using Texture2D = Raylib_cs.Texture2D;

namespace Quillmarch.Rendering;

/// <summary>Pictures of templates and models on a clear background, for the interface.</summary>
internal sealed class IconRenderer(Gl gl, SurfacePass surfaces, DrawList list, GraphicsSystem graphics)
{
    private const int Size = 256;
    private const float FieldOfView = 24;

    private readonly Dictionary<(object Subject, IconView View), RenderTarget> _icons = [];
    private readonly Queue<(object Subject, IconView View)> _requested = [];
    private readonly RenderTarget _canvas = new(color: true, depth: true);
    private readonly ShaderProgram _shrink = new("icon");
    /// <summary>
    /// One shared instance, so that requests without a view meet under the same key.
    /// </summary>
    private readonly IconView _defaultView = new();

    /// <summary>The icon of a template: upright, with straight alpha. Null until the frame after it is first asked for.</summary>
    public Texture2D? Get(Template template, IconView? view = null) => Find(template, view);

    /// <inheritdoc cref="Get(Template, IconView)"/>
    public Texture2D? Get(Model model, IconView? view = null) => Find(model, view);

    public void DrawRequested()
    {
        // A pair is queued only when first asked for, so a later change to its subject does not
        // redraw the picture.
        while (_requested.TryDequeue(out (object Subject, IconView View) icon))
        {
            // A template contributes the posed models under its root; a lone model stands at the
            // origin in the default material.
            PosedModel[] models = icon.Subject is Template template
                ? [.. PosedModel.AllIn(template.Root)]
                : [new PosedModel((Model)icon.Subject, Matrix4x4.Identity, graphics.DefaultMaterial)];
            Draw(models, icon.View, _icons[icon]);
        }
    }

    private Texture2D? Find(object subject, IconView? view)
    {
        (object, IconView) key = (subject, view ?? _defaultView);
        // The target has no texture until its first Use, so an id of 0 means still waiting. The
        // entry exists by then, which keeps a second request from being queued.
        if (_icons.TryGetValue(key, out RenderTarget? icon))
            return icon.Texture.Id == 0 ? null : icon.Texture;
        _icons[key] = new RenderTarget(color: true, depth: false);
        _requested.Enqueue(key);
        return null;
    }

    private void Draw(PosedModel[] models, IconView angle, RenderTarget icon)
    {
        // The list comes from outside and its contents are dropped here, so nothing else may still
        // need them.
        list.Clear();
        foreach (PosedModel model in models)
            list.Add(model.Model, model.Pose, new DrawLook(model.Material, 0, CastsShadows: false));

        Quaternion facing = Quaternion.Euler(angle.Pitch, angle.Yaw, angle.Roll);
        Viewpoint eye = Viewpoint.Framing(
            [.. models.SelectMany(model => model.Corners())],
            facing,
            FieldOfView,
            1,
            angle.Fill
        );
        // The sun stands over the viewer's shoulder, whichever side that is.
        var studio = new Atmosphere
        {
            SunBearing = angle.Yaw + 145,
            SunStrength = 1.25f,
            FogStart = eye.Far,
        };
        QualityLevel finest = QualityLevel.All[^1] with { DetailRange = eye.Far };

        // Drawn at twice the size and shrunk, which smooths the edges.
        _canvas.Use(Size * 2, Size * 2);
        // Clearing acts on the bound target, so it follows Use. Zero alpha leaves the background
        // transparent where no model is drawn.
        Gl.Clear(Vector4.Zero);
        surfaces.Begin(new SceneView(eye, studio, LayerMask.All, finest, 0), list, null);
        surfaces.DrawOpaque();
        surfaces.DrawTransparent();

        // The target changes before the canvas is sampled, since a texture should not be read
        // while it is drawn into. The canvas is 512 texels wide and the icon 256, so each icon
        // pixel covers a block of two by two.
        icon.Use(Size, Size);
        Gl.SetState(depthTest: false, solid: true, cull: false);
        _shrink.Use();
        _shrink.SetTexture("uPicture", 1, _canvas.Texture.Id);
        gl.DrawFullScreen();
        // Mipmaps derive from the full-size level, so they are built only after it is drawn.
        icon.BuildMipmaps();
    }
}
