/*
 * Builds a tree of scene objects from nested mappings in two passes. BuildStructure must come
 * first: it recurses through BuildObject, sets each object's own values, attaches empty components
 * and queues their content in a shared list. Fill then populates the queued components, when an
 * object declared later in the tree can already be found by reference.
 */
namespace Quillmarch.Engine.Content;

/// <summary>Builds the prototype of a template or scene: first every object and component, then their values.</summary>
internal sealed class TreeBuilder(
    ContentLibrary library,
    Inheritance inheritance,
    string rootName,
    MappingNode rootBody
)
{
    /// <summary>
    /// The root has depth 0, so an object at depth 64 is still built and one at 65 throws. This
    /// stops a template that has itself as a child before the recursion overflows the stack.
    /// </summary>
    private const int DeepestTree = 64;

    private readonly List<(Component Component, ContentNode Values)> unfilled = [];

    public SceneObject BuildStructure() => BuildObject(rootName, rootBody, parent: null, depth: 0);

    public void Fill()
    {
        // The component's own object is the origin from which names in its values are searched.
        foreach (var (component, values) in unfilled)
            new ValueBinder(library, component.Object).Populate(component, values);
    }

    /// <summary>One entry of <c>at</c>: a position, a position and a yaw, or a mapping of what differs.</summary>
    private static MappingNode Placement(ContentNode node)
    {
        if (node is not ListNode { Items: { Count: 3 or 4 } numbers })
            return node as MappingNode ?? throw node.Error("expected [x, y, z], [x, y, z, yaw] or a mapping");

        List<MappingNode.Entry> entries =
        [
            new("position", new ListNode(node.Location, [.. numbers.Take(3)]), node.Location),
        ];
        // [1, 0, 2, 90] becomes position [1, 0, 2] and rotation 90, which PlainValues.Rotation
        // reads as a yaw because it is a single number.
        if (numbers.Count == 4)
            entries.Add(new MappingNode.Entry("rotation", numbers[3], node.Location));
        return new MappingNode(node.Location, entries);
    }

    private SceneObject BuildObject(string name, MappingNode body, SceneObject? parent, int depth)
    {
        if (depth > DeepestTree)
            throw body.Error("this contains itself");

        // The parent's layer is only a starting value; a "layer" entry, handled below, replaces
        // it.
        var built = new SceneObject(library.Engine, name) { Layer = parent?.Layer ?? 0 };
        built.Transform.Link(parent?.Transform);
        // Inheritance is expanded at each level, before any entry is read, so inherited components
        // and children are built like the object's own.
        body = inheritance.Expand(body, assetType: null);
        foreach (var entry in body.Without("components", "children").Entries)
            SetOwnValue(built, entry);
        foreach (var entry in Present(body["components"]))
            AddComponent(built, entry);
        foreach (var entry in Present(body["children"]))
            AddChildren(built, entry.Key, entry.Value.AsMapping(), depth + 1);
        return built;
    }

    /// <summary>An heir takes an inherited component or child away by setting it to null.</summary>
    private static IEnumerable<MappingNode.Entry> Present(ContentNode? node) =>
        node is null || node.IsNull ? [] : node.AsMapping().Entries.Where(entry => !entry.Value.IsNull);

    private void SetOwnValue(SceneObject target, MappingNode.Entry entry)
    {
        switch (entry.Key)
        {
            case "position":
                target.Transform.LocalPosition = PlainValues.Vector(entry.Value);
                break;
            case "rotation":
                target.Transform.LocalRotation = PlainValues.Rotation(entry.Value);
                break;
            case "scale":
                target.Transform.LocalScale = PlainValues.Vector(entry.Value);
                break;
            case "active":
                target.ActiveSelf = PlainValues.Bool(entry.Value);
                break;
            case "layer":
                target.Layer = new ValueBinder(library, target).ReadLayer(entry.Value);
                break;
            default:
                // A misspelled key stops the build here instead of being ignored.
                throw new ContentException(entry.Location, $"an object has no '{entry.Key}'");
        }
    }

    private void AddComponent(SceneObject target, MappingNode.Entry entry)
    {
        // "BoxCollider#2" is a second component of one type.
        var typeName = new ScalarNode(entry.Location, entry.Key.Split('#')[0]);
        var type = library.Types.Find(typeName, typeof(Component));
        var component = (Component)ValueBinder.Create(type, typeName);
        target.Attach(component);
        // The values wait for Fill, since they may refer to objects or components that do not
        // exist yet.
        unfilled.Add((component, entry.Value));
        library.UsedTypes.Add(type);
    }

    private void AddChildren(SceneObject parent, string name, MappingNode body, int depth)
    {
        // Without "at" there is one child, under its plain name.
        if (body["at"] is not { } places)
        {
            BuildObject(name, body, parent, depth);
            return;
        }

        // Each place makes its own child, numbered from 1: "Post" with two places gives "Post1"
        // and "Post2". "at" is removed first, as SetOwnValue would reject it.
        foreach (var (index, place) in places.AsItems().Index())
            BuildObject($"{name}{index + 1}", Inheritance.Merge(body.Without("at"), Placement(place)), parent, depth);
    }
}
