namespace Quillmarch.Engine.Content;

/// <summary>
/// Finds the object that a reference names. "Name" is the nearest object of that name: the object itself, one below
/// it, or failing that the same search from its parent. "A/B" is a B somewhere below that A; "." is the object itself,
/// ".." its parent, and "Name:Type" picks one of several components.
/// </summary>
internal static class ObjectReferences
{
    public static object Resolve(SceneObject? origin, ContentNode node, Type type)
    {
        string[] halves = node.AsText().Split(':', 2);
        var target =
            Find(origin, halves[0])
            ?? throw node.Error($"there is no object '{halves[0]}' near {origin?.Path ?? "this asset"}");

        if (type == typeof(SceneObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        return target.Components.FirstOrDefault(c =>
                type.IsInstanceOfType(c) && (halves is [_] || c.GetType().Name == halves[1])
            ) ?? throw node.Error($"{target.Path} has no {(halves is [_, var wanted] ? wanted : type.Name)}");
    }

    public static SceneObject? Find(SceneObject? origin, string path)
    {
        string[] steps = path.Split('/');
        if (steps[0] is "." or ".." or "")
            return Follow(origin?.Transform, steps)?.Object;

        for (var scope = origin?.Transform; scope is not null; scope = scope.Parent)
        {
            var found = scope.Name == steps[0] ? Follow(scope, steps.AsSpan(1)) : null;
            if ((found ?? Follow(scope, steps)) is { } target)
                return target.Object;
        }
        return null;
    }

    private static Transform? Follow(Transform? from, ReadOnlySpan<string> steps)
    {
        foreach (string step in steps)
        {
            from = step switch
            {
                "." or "" => from,
                ".." => from?.Parent,
                _ => from?.FindDeep(step),
            };
        }
        return from;
    }
}
