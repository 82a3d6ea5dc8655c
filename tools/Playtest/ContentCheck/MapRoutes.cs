/*
 * Tests the routes of each scene that has a navigation surface, on a temporary copy stripped to
 * what shapes the mesh. Check gathers the places while the copy is being made, has KeepOnlyGround
 * remove the other components, then asks the engine's navigation for paths and destroys the copy.
 */
namespace Playtest;

/// <summary>Checks that a mech can walk from every respawn point and patrol point of a map to every other.</summary>
internal static class MapRoutes
{
    /// <summary>How far from the navigation mesh a place may lie.</summary>
    private const float Tolerance = 1.5f;

    public static IEnumerable<string> FindProblems(GameEngine engine) =>
        engine
            .Content.Definitions.Where(definition => definition.Kind == DefinitionKind.Scene)
            .Select(definition => (definition, engine.Content.FindScene(definition.Name)!.Root))
            .Where(scene => scene.Root.GetInChildren<NavigationSurface>(includeInactive: true) is not null)
            .SelectMany(scene =>
                Check(engine, scene.Root)
                    .Select(problem => $"{scene.definition.Location}: {scene.definition.Name}: {problem}")
            );

    private static List<string> Check(GameEngine engine, SceneObject scene)
    {
        // Holds transforms and not the points themselves, as KeepOnlyGround removes the point
        // components before the paths are sought.
        List<Transform> places = [];
        var map = engine.Instantiate(
            scene,
            parent: null,
            copy =>
            {
                copy.SetActive(true);
                places.AddRange(copy.GetAllInChildren<NetRespawnPoint>().Select(point => point.Transform));
                places.AddRange(copy.GetAllInChildren<NetBotPOI>().Select(point => point.Transform));
                KeepOnlyGround(copy);
            }
        );

        var navigation = engine.Navigation;
        var path = new NavigationPath();
        // A path that only gets part of the way does not count. The one path object is refilled by
        // each call, so its status is read at once.
        bool Leads(Transform from, Transform to) =>
            navigation.FindPath(from.Position, to.Position, NavigationAreas.All, path)
            && path.Status == PathStatus.Complete;

        List<string> problems = [];
        // The first place found on the mesh. If every place has a route to and from it, any two
        // are joined through it: ten places need 20 searches instead of 90. If the hub itself is
        // isolated, the reports name the other places.
        Transform? hub = null;
        foreach (var place in places)
        {
            string name = $"{place.Object.Name} at {place.Position}";
            if (!navigation.FindNearest(place.Position, Tolerance, NavigationAreas.All, out _))
                problems.Add($"{name} is off the navigation mesh");
            else if (!Leads(hub ??= place, place))
                problems.Add($"{name} cannot be reached from {hub.Object.Name}");
            else if (!Leads(place, hub))
                problems.Add($"{name} has no way back to {hub.Object.Name}");
        }
        // Removes this copy before the next scene is checked, since both use the same engine.
        map.DestroyNow();
        return problems;
    }

    /// <summary>Links go too: a jump pad or a teleporter may be out of action.</summary>
    private static void KeepOnlyGround(SceneObject map)
    {
        foreach (var component in map.GetAllInChildren<Component>(includeInactive: true))
        {
            bool shapesMesh =
                component
                is Collider
                    or ModelRenderer
                    or RigidBody
                    or NavigationSurface
                    or NavigationVolume
                    or LeftOutOfNavigation;
            if (!shapesMesh)
                component.RemoveNow();
        }
    }
}
