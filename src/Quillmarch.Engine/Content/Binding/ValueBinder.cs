/*
 * Read tests the declared type in a fixed order and leaves whatever no earlier test claims to
 * ReadRecord. ReadRecord settles the concrete type and calls Populate, which goes through
 * SetMembers back to Read for each value, so nested content is bound by recursion. Templates and
 * assets come from the ContentLibrary, which in turn makes a binder without an origin to fill an
 * asset.
 */
using System.Collections;

namespace Quillmarch.Engine.Content;

/// <summary>Turns nodes into values of the types that members declare.</summary>
/// <param name="origin">The object from which names of other objects are looked up; none inside an asset.</param>
internal sealed class ValueBinder(ContentLibrary library, SceneObject? origin)
{
    public ContentLibrary Library => library;
    public SceneObject? Origin => origin;

    /// <param name="current">The member's present value: a record is filled in place, so its defaults survive.</param>
    public object? Read(ContentNode node, Type type, object? current = null)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return node.IsNull ? null : Read(node, underlying, current);
        if (type == typeof(LayerMask))
            return ReadMask(node);
        // Lists come before the null check, so '~' or a blank value gives an empty list, not null.
        if (ElementType(type) is { } element)
            return MakeList(type, element, node.AsItems().Select(item => Read(item, element)));
        if (node.IsNull)
            return type.IsValueType ? throw node.Error($"a {type.Name} cannot be left out") : null;
        if (PlainValues.TryRead(node, type) is { } plain)
            return plain;
        if (type == typeof(Template))
            return library.ReadTemplate(node);
        if (type.IsDefined(typeof(NamedByTemplateAttribute), inherit: true))
            return library.ReadTemplate(node).Root.Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw node.Error($"that template has no {type.Name}");
        if (type.IsAssignableTo(typeof(DataAsset)))
            return library.ReadAsset(node, type);
        // An interface given a single value is a reference; given a mapping it goes on to
        // ReadRecord, where 'type' has to name a class.
        if (type.IsAssignableTo(typeof(ScenePart)) || type.IsInterface && node is ScalarNode)
            return ObjectReferences.Resolve(origin, node, type);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return ReadDictionary(node.AsMapping(), type);
        return ReadRecord(node, type, current);
    }

    /// <summary>Fills a component, asset or record: in its own notation, from its shorthand, or member by member.</summary>
    public void Populate(object target, ContentNode node)
    {
        // A blank value leaves the target with the defaults it already has; custom notation gets
        // the first say on anything else.
        if (node.IsBlank || target is ICustomContent custom && custom.TryRead(new ContentValue(node, this)))
            return;

        if (node is MappingNode mapping)
        {
            SetMembers(target, mapping);
            return;
        }

        var shorthand =
            library.Types.MembersOf(target.GetType()).LastOrDefault(member => member.IsShorthand)
            ?? throw node.Error($"expected a mapping of the members of {target.GetType().Name}");
        shorthand.SetValue(target, Read(node, shorthand.Type, shorthand.GetValue(target)));
    }

    public void SetMembers(object target, MappingNode mapping)
    {
        foreach (var (key, node, location) in mapping.Entries)
        {
            var member =
                library.Types.Member(target.GetType(), key.TrimEnd('+'))
                ?? throw new ContentException(location, $"{target.GetType().Name} has no member '{key}'");
            object? current = member.GetValue(target);
            // The result is stored even when the current object was filled in place, because a
            // struct is changed only in its box. With 'tags+: c', a current list of a and b
            // becomes a, b, c.
            member.SetValue(
                target,
                key.EndsWith('+') ? Append(current, node, member.Type) : Read(node, member.Type, current)
            );
        }
    }

    public int ReadLayer(ContentNode node) =>
        library.Engine.Layers.Names.TryGetValue(node.AsText(), out int layer)
            ? layer
            : throw node.Error($"unknown layer '{node.AsText()}'");

    /// <summary>
    /// Accepts arrays and types with one type argument to which a List can be assigned, such as an
    /// IReadOnlyList of int. A HashSet of int fails that test.
    /// </summary>
    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.GenericTypeArguments is [var item] && type.IsAssignableFrom(typeof(List<>).MakeGenericType(item)) ? item
        : null;

    /// <summary>
    /// The items are a lazy sequence, so they are read here. The result is a new array or List,
    /// which leaves the member's default list unchanged.
    /// </summary>
    private static object MakeList(Type type, Type element, IEnumerable<object?> items)
    {
        object?[] values = [.. items];
        var array = Array.CreateInstance(element, values.Length);
        Array.Copy(values, array, values.Length);
        return type.IsArray ? array : Activator.CreateInstance(typeof(List<>).MakeGenericType(element), [array])!;
    }

    private object? Append(object? current, ContentNode node, Type type)
    {
        if (current is BoundCalls calls)
            return calls.Append(new ContentValue(node, this));

        var element = ElementType(type) ?? throw node.Error("only a list can be appended to");
        var kept = (current as IEnumerable)?.Cast<object?>() ?? [];
        return MakeList(type, element, kept.Concat(node.AsItems().Select(item => Read(item, element))));
    }

    private LayerMask ReadMask(ContentNode node) =>
        node is ScalarNode { Text: "all" } ? LayerMask.All : LayerMask.Of([.. node.AsItems().Select(ReadLayer)]);

    private IDictionary ReadDictionary(MappingNode mapping, Type type)
    {
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        // Entries set to '~' are skipped, so an heir can drop a key that it inherits.
        foreach (var (key, node, location) in mapping.Entries.Where(entry => !entry.Value.IsNull))
        {
            // Marking the key as quoted keeps a key such as 'null' as text.
            object typedKey = Read(new ScalarNode(location, key, isQuoted: true), type.GenericTypeArguments[0])!;
            dictionary[typedKey] = Read(node, type.GenericTypeArguments[1]);
        }
        return dictionary;
    }

    private object ReadRecord(ContentNode node, Type type, object? current)
    {
        // 'type' selects a kind only if the record has no member of that name. It is then removed,
        // or SetMembers would look it up as a member.
        if (node is MappingNode mapping && mapping["type"] is { } name && library.Types.Member(type, "type") is null)
        {
            type = library.Types.Find(name, type);
            node = mapping.Without("type");
        }

        if (type.IsAbstract || !library.Types.IsRecord(type))
            throw node.Error($"a {type.Name} cannot be written here; if it has kinds, say which with 'type'");

        // The present value is reused only if its exact type matches and that type is not shared;
        // naming another kind starts from that kind's own defaults.
        object record = current?.GetType() == type && !library.Types.IsShared(type) ? current : Create(type, node);
        Populate(record, node);
        library.UsedTypes.Add(type);
        return record;
    }

    internal static object Create(Type type, ContentNode node)
    {
        // The exception for a missing constructor derives from MemberAccessException, so one catch
        // covers both cases in the message.
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MemberAccessException)
        {
            throw node.Error($"{type.Name} is abstract or has no constructor without parameters");
        }
    }
}
