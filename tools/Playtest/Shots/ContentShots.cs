/*
 * Asks the content itself what characters and maps it holds, so new ones are pictured without a
 * list to update, and has a Studio render each for the shoot to save.
 */
namespace Playtest;

/// <summary>A sheet of every character and every map that the content holds.</summary>
public static class ContentShots
{
    public static void Characters(Shoot shoot)
    {
        var studio = new Studio(shoot);
        var meshes = shoot
            .Simulation.Clients[0]
            .Get(() => App.Engine.Content.All<PlayerCharacterPreset>().Select(c => c.meshPrefab?.Name).ToList());
        // Presets without a mesh are dropped, and those that share a mesh give one picture.
        foreach (string mesh in meshes.OfType<string>().Distinct())
            shoot.Save($"character-{mesh}", studio.Picture(mesh, new ViewRequest()));
    }

    public static void Maps(Shoot shoot)
    {
        var studio = new Studio(shoot);
        var content = shoot.Window.Engine.Content;
        foreach (
            var scene in content.Definitions.Where(definition =>
                definition.Kind == DefinitionKind.Scene && definition.Name != Match.ProvingGround
            )
        )
        {
            // Only a scene with a navigation surface, even an inactive one, counts as a map.
            if (content.FindScene(scene.Name)!.Root.GetInChildren<NavigationSurface>(includeInactive: true) is not null)
                shoot.Save($"map-{scene.Name}", studio.Picture(scene.Name, new ViewRequest()));
        }
    }
}
