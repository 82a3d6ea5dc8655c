using System.Collections;

namespace Quillmarch.Engine.Content;

/// <summary>
/// Copies the authored members of a tree of objects. References into the tree point into the copy, other references
/// and assets are kept, and records and lists are copied.
/// </summary>
internal sealed class Cloner(TypeCatalog types)
{
    private readonly Dictionary<ScenePart, ScenePart> twins = [];
    private readonly List<(Component Original, Component Copy)> components = [];

    /// <summary>The copy is outside the scene and asleep.</summary>
    /// <param name="pairs">Receives each original part and its copy, objects and components in the order made.</param>
    public SceneObject CopyTree(SceneObject original, List<(ScenePart Original, ScenePart Copy)>? pairs = null)
    {
        try
        {
            var root = CopyStructure(original, parent: null);
            foreach (var (from, to) in components)
                CopyMembers(from, to);
            if (pairs is not null)
            {
                foreach (var (from, to) in twins)
                    pairs.Add((from, to));
            }
            return root;
        }
        finally
        {
            twins.Clear();
            components.Clear();
        }
    }

    /// <summary>Copies the authored members of each original component onto its copy again, references included.</summary>
    public void RestoreMembers(Dictionary<ScenePart, ScenePart> copies)
    {
        try
        {
            foreach (var (from, to) in copies)
                twins[from] = to;
            foreach (var (from, to) in copies)
                if (from is Component)
                    CopyMembers(from, to);
        }
        finally
        {
            twins.Clear();
        }
    }

    public void CopyMembers(object from, object to)
    {
        var members = types.MembersOf(from.GetType());
        for (int i = 0; i < members.Count; i++)
        {
            if (members[i].Plain is { } plain)
            {
                plain.Copy(from, to);
                continue;
            }

            object? current = members[i].GetValue(to);
            object? copy = CopyValue(members[i].GetValue(from), current);
            if (!ReferenceEquals(copy, current) && !(copy is ValueType or string && copy.Equals(current)))
                members[i].SetValue(to, copy);
        }
    }

    public object? CopyValue(object? value, object? current = null) =>
        value switch
        {
            null or string or DataAsset or Template => value,
            ValueType when types.IsPlain(value.GetType()) => value,
            ScenePart part => twins.GetValueOrDefault(part, part),
            BoundCalls calls => calls.Copy(this),
            Array array => CopyArray(array),
            IList list => CopyList(list),
            IDictionary dictionary => CopyDictionary(dictionary),
            _ => CopyRecord(value, current),
        };

    private SceneObject CopyStructure(SceneObject original, Transform? parent)
    {
        var copy = new SceneObject(original.Engine, original.Name)
        {
            Layer = original.Layer,
            ActiveSelf = original.ActiveSelf,
            Source = original.Source,
        };
        copy.Transform.Link(parent);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        twins[original] = copy;
        twins[original.Transform] = copy.Transform;
        // The lists are sized once to what the original holds, where growing them would leave a trail of arrays.
        copy.ReserveComponents(original.Components.Count);
        copy.Transform.ReserveChildren(original.Transform.Children.Count);

        for (int i = 0; i < original.Components.Count; i++)
        {
            var component = original.Components[i];
            var twin = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            copy.Attach(twin);
            twins[component] = twin;
            components.Add((component, twin));
        }

        for (int i = 0; i < original.Transform.Children.Count; i++)
            CopyStructure(original.Transform.Children[i].Object, copy.Transform);
        return copy;
    }

    private Array CopyArray(Array array)
    {
        var copy = (Array)array.Clone();
        for (int i = 0; i < array.Length; i++)
            copy.SetValue(CopyValue(array.GetValue(i)), i);
        return copy;
    }

    private IList CopyList(IList list)
    {
        // A collection expression can hide an unchangeable list behind an interface.
        if (list.IsReadOnly)
            return list;

        // By index: walking an IList would box its enumerator, for each list of each copy.
        var copy = (IList)Activator.CreateInstance(list.GetType())!;
        for (int i = 0; i < list.Count; i++)
            copy.Add(CopyValue(list[i]));
        return copy;
    }

    private IDictionary CopyDictionary(IDictionary dictionary)
    {
        var copy = (IDictionary)Activator.CreateInstance(dictionary.GetType())!;
        foreach (DictionaryEntry entry in dictionary)
            copy[CopyValue(entry.Key)!] = CopyValue(entry.Value);
        return copy;
    }

    private object? CopyRecord(object value, object? current)
    {
        var type = value.GetType();
        if (type.IsValueType)
        {
            // The box is ours alone, so a struct's references can be remapped in place.
            foreach (var member in types.IsRecord(type) ? types.MembersOf(type) : [])
                member.SetValue(value, CopyValue(member.GetValue(value)));
            return value;
        }

        if (types.IsShared(type))
            return value;

        // Anything that content could not have made is run-time state, and the copy keeps its own.
        bool fillsInPlace = current?.GetType() == type;
        if (!types.IsRecord(type) || !fillsInPlace && type.GetConstructor(Type.EmptyTypes) is null)
            return current;

        object copy = fillsInPlace ? current! : Activator.CreateInstance(type)!;
        CopyMembers(value, copy);
        return copy;
    }
}
