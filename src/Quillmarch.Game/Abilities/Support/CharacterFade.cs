/*
 * Show swaps the materials on its first call and afterwards only repaints the tint when the
 * opacity changes, until Restore hands the originals back and clears the state for another fade.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Draws a character and its items in a see-through material, and gives them their own back.</summary>
public sealed class CharacterFade
{
    private readonly List<(Renderer Renderer, Material Original)> captured = [];
    /// <summary>
    /// Lies outside the 0 to 1 range of opacities, so the first Show after a capture always paints.
    /// </summary>
    private float paintedOpacity = -1;

    public void Show(Transform model, Material seeThrough, float opacity)
    {
        // A second capture would record the see-through material as the original, and Restore
        // could not undo the fade.
        if (captured.Count == 0)
            Capture(model, seeThrough);
        if (opacity == paintedOpacity)
            return;

        paintedOpacity = opacity;
        foreach (var (renderer, _) in captured)
            renderer.OrNull()?.OwnMaterial.SetColor(Material.TintColor, Color.White with { A = opacity });
    }

    public void Restore()
    {
        foreach (var (renderer, original) in captured)
            renderer.OrNull()?.Material = original;
        captured.Clear();
        paintedOpacity = -1;
    }

    private void Capture(Transform model, Material seeThrough)
    {
        // Inactive renderers are included, so an item switched on during a fade does not appear
        // solid.
        foreach (var renderer in model.Object.GetAllInChildren<Renderer>(includeInactive: true))
        {
            if (renderer is not (BodyRenderer or ModelRenderer))
                continue;

            var original = renderer.Material;
            captured.Add((renderer, original));
            renderer.Material = seeThrough;
            renderer.OwnMaterial.SetColor(Material.TeamColor, original.GetColor(Material.TeamColor));
        }
    }
}
