/*
 * Gathers the picture into a small glow target, blurs it there, and then draws the picture to the
 * window with a finishing shader. The glow steps run only when there is a profile; without one the
 * finishing shader is built ungraded and gets neither glow nor grade. Filter leaves its own target
 * bound, so the window is chosen after the last of them.
 */
namespace Quillmarch.Rendering;

/// <summary>Brings the 3D picture to the window: scaled, with smoothed edges, glow and grading as asked.</summary>
internal sealed class PostPass(Gl gl)
{
    /// <summary>The glow is worked out at this height, so that it spreads alike in any window.</summary>
    private const int GlowHeight = 160;

    private readonly RenderTarget _glow = new(color: true, depth: false);
    private readonly RenderTarget _halfBlurred = new(color: true, depth: false);
    private readonly ShaderProgram _gather = new("glow", "GATHER");
    private readonly ShaderProgram _blur = new("glow");
    private readonly Dictionary<(bool Graded, bool Smooth), ShaderProgram> _finishes = [];

    public void Draw(RenderTarget picture, PostProfile? profile, bool smooth, int width, int height)
    {
        Gl.SetState(depthTest: false, solid: true, cull: false);
        if (profile is not null)
        {
            // Keeps the window's proportions: 1920 by 1080 gives 160 * 1920 / 1080 = 284. A height
            // of zero counts as one, which avoids dividing by zero.
            int glowWidth = GlowHeight * width / Math.Max(height, 1);
            Filter(_gather, picture, _glow, glowWidth, new Vector2(0.25f));
            Filter(_blur, _glow, _halfBlurred, glowWidth, Vector2.UnitX);
            // Across, then up: the second target is needed because a pass cannot read the texture
            // it draws into. The result ends in _glow, which the finish reads.
            Filter(_blur, _halfBlurred, _glow, glowWidth, Vector2.UnitY);
        }

        (bool Graded, bool Smooth) kind = (profile is not null, smooth);
        // Each pairing is compiled when first drawn and then kept, so at most four exist.
        if (!_finishes.TryGetValue(kind, out ShaderProgram? finish))
            _finishes[kind] = finish = new ShaderProgram(
                "finish",
                $"GRADED {(kind.Graded ? 1 : 0)}",
                $"SMOOTH {(smooth ? 1 : 0)}"
            );
        Gl.UseWindow(width, height);
        finish.Use();
        finish.SetTexture("uPicture", 1, picture.Texture.Id);
        finish.Set("uTexel", picture.TexelSize);
        if (profile is not null)
        {
            finish.SetTexture("uGlow", 2, _glow.Texture.Id);
            finish.Set("uGrade", new Vector4(profile.Glow, profile.Vignette, profile.Saturation, profile.Contrast));
        }
        gl.DrawFullScreen();
    }

    private void Filter(ShaderProgram shader, RenderTarget from, RenderTarget to, int width, Vector2 stepInTexels)
    {
        to.Use(width, GlowHeight);
        shader.Use();
        shader.SetTexture("uPicture", 1, from.Texture.Id);
        // Steps are measured in the target's texels, not the source's, so 0.25 is a quarter of a
        // glow texel whatever the picture's size.
        shader.Set("uStep", stepInTexels * to.TexelSize);
        gl.DrawFullScreen();
    }
}
