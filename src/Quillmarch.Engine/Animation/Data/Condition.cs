/*
 * Parses a condition's text once into terms, then tests them against an animator's parameter
 * values without touching the text again. Parsing declares each name it meets, so a term holds an
 * index instead of a name. Holds answers for the whole condition, while IsTriggered looks only at
 * whether a trigger is among its parameters.
 */
using System.Text.RegularExpressions;

namespace Quillmarch.Engine.Animation;

/// <summary>Tests on parameters that must all hold, such as <c>isGrounded and not isStrafing and speed > 2</c>.</summary>
internal sealed partial class Condition
{
    private readonly (int Parameter, char Test, float Value, bool Negated)[] terms;

    /// <summary>
    /// Empty text still yields one empty term, which Parse rejects.
    /// </summary>
    public Condition(string text, ParameterNames names) =>
        terms = [.. text.Split(" and ", StringSplitOptions.TrimEntries).Select(term => Parse(term, names))];

    public bool Holds(Parameters parameters)
    {
        foreach (var (parameter, test, value, negated) in terms)
        {
            float actual = parameters[parameter];
            bool holds = test switch
            {
                '>' => actual > value,
                '<' => actual < value,
                '=' => actual == value,
                _ => actual != 0,
            };
            // A term fails when its result equals its negation: with speed at 3, "not speed > 2"
            // gives true and true, so the condition fails.
            if (holds == negated)
                return false;
        }
        return true;
    }

    /// <summary>Whether one of its parameters is a trigger that has just been set.</summary>
    public bool IsTriggered(Parameters parameters)
    {
        foreach (var term in terms)
            if (parameters.IsTriggered(term.Parameter))
                return true;
        return false;
    }

    /// <summary>
    /// A bare name gets a space as its test, which Holds treats as "not 0"; "not isStrafing" thus
    /// becomes a space, 0 and true.
    /// </summary>
    private static (int, char, float, bool) Parse(string term, ParameterNames names)
    {
        var match = Term().Match(term);
        if (!match.Success)
            throw new FormatException($"'{term}' is not a condition");

        var (test, value) = (match.Groups["test"], match.Groups["value"]);
        return (
            names.Declare(match.Groups["name"].Value),
            test.Success ? test.Value[0] : ' ',
            value.Success ? float.Parse(value.Value) : 0,
            match.Groups["not"].Success
        );
    }

    [GeneratedRegex(@"^(?<not>not +)?(?<name>\w+)( *(?<test>[<>=]) *(?<value>-?[0-9.]+))?$")]
    private static partial Regex Term();
}
