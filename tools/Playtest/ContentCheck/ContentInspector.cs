/*
 * Collects problems in authored content by building each definition and then walking the object
 * graph beneath it. Inspect first builds everything, then passes each result to Enter, which reads
 * the members of one object; Check judges a value and Visit decides whether to descend into it,
 * calling Enter again. The visited set and the problems list are shared by all steps. With
 * checksValues off the walk still happens, so values that fail to load are found, but nothing is
 * judged.
 */
using System.Collections;
using System.Reflection;

namespace Playtest;

/// <summary>Builds every definition and walks its authored values, looking for those that load but would not work.</summary>
internal sealed class ContentInspector(GameEngine engine, bool checksValues)
{
    private readonly NullabilityInfoContext nullability = new();
    /// <summary>
    /// Compares by reference, so two equal records are both walked, while a cycle of references
    /// ends.
    /// </summary>
    private readonly HashSet<object> visited = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> problems = [];

    public IEnumerable<string> Inspect()
    {
        var content = engine.Content;
        var named = new List<(object Built, Definition Definition)>();
        foreach (var definition in content.Definitions)
        {
            // A definition that fails to build is reported and left out of named, so the others
            // still get their turn.
            Guarded(() =>
                named.Add(
                    definition.Kind switch
                    {
                        DefinitionKind.Asset => (content.Asset(definition), definition),
                        DefinitionKind.Scene => (content.FindScene(definition.Name)!, definition),
                        _ => (content.Template(definition.Name), definition),
                    }
                )
            );
        }

        // Each is reported under its own name, not under that of whatever refers to it first.
        visited.UnionWith(named.Select(entry => entry.Built));
        // Calls Enter directly, because Visit would skip these objects as already visited.
        foreach (var (built, definition) in named)
            Guarded(() => Enter(built, $"{definition.Location}: {definition.Name}"));
        return problems.Distinct();
    }

    /// <summary>
    /// Only ContentException becomes a problem; other exceptions end the run. Problems added before
    /// the throw are kept, but the rest of that step is skipped.
    /// </summary>
    private void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch (ContentException mistake)
        {
            problems.Add(mistake.Message);
        }
    }

    private void Visit(object? value, string place)
    {
        // A string must be turned away before the next test, since it is itself an IEnumerable of
        // characters.
        if (value is null or string or ScenePart)
            return;

        if (value is IEnumerable items)
        {
            // Enumerating a dictionary would give key and value pairs, so its values are taken
            // instead; keys are not walked.
            foreach (object? item in value is IDictionary dictionary ? dictionary.Values : items)
                Visit(item, place);
        }
        else if (
            (value is DataAsset or Template || engine.Content.Types.IsRecord(value.GetType())) && visited.Add(value)
        )
        {
            Enter(value, place);
        }
    }

    private void Enter(object owner, string place)
    {
        if (owner is Template template)
        {
            // A template is judged by its components, inactive ones included, and not by members
            // of its own.
            foreach (var component in template.Root.GetAllInChildren<Component>(includeInactive: true))
                Enter(component, $"{place}: {component}");
            return;
        }

        if (checksValues && owner is ICheckedContent checkedContent)
            problems.AddRange(checkedContent.FindProblems().Select(problem => $"{place}: {problem}"));

        foreach (var member in engine.Content.Types.MembersOf(owner.GetType()))
        {
            object? value = member.GetValue(owner);
            if (checksValues)
                problems.AddRange(Check(member, value).Select(problem => $"{place}.{member.Name} {problem}"));
            Visit(value, $"{place}.{member.Name}");
        }
    }

    private IEnumerable<string> Check(AuthoredMember member, object? value)
    {
        if (value is null && IsRequired(member.Info))
            yield return "is not set";
        if (value is LayerMask { IsEmpty: true } && !member.Info.IsDefined(typeof(MayBeEmptyAttribute)))
            yield return "has no layers";
        if (!member.Info.IsDefined(typeof(TextKeyAttribute)))
            yield break;

        // A string is not a sequence of strings, so a single key falls through to the one-element
        // list; a null value becomes one null key, which is skipped below.
        foreach (string? key in value as IEnumerable<string?> ?? [value as string])
        {
            if (!string.IsNullOrEmpty(key) && !engine.Texts.Has(key))
                yield return $"names the missing text '{key}'";
        }
    }

    private bool IsRequired(MemberInfo member) =>
        (member is FieldInfo field ? nullability.Create(field) : nullability.Create((PropertyInfo)member)).ReadState
        == NullabilityState.NotNull;
}
