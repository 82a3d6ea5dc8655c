/*
 * Fills in the variables of a content tree by walking it recursively, building new nodes only
 * where there are variables. Fill sends lists and mappings back through itself and scalars to
 * FillScalar, which chooses between text, a whole node and a sum; each takes its values from
 * Lookup. Lookup in turn calls Fill on the default or constant it finds, so these may use
 * variables too.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmarch.Engine.Content;

/// <summary>
/// Replaces <c>$parameter</c> and <c>$Group.constant</c> with their values, works out sums such as <c>$height/2</c>,
/// and fills <c>${name}</c> inside texts and keys. Nodes without variables are kept, so that what is built from them is shared.
/// </summary>
internal sealed partial class Variables(DefinitionIndex index, MappingNode? defaults, MappingNode arguments)
{
    private const int DeepestLookup = 16;
    private int depth;

    public ContentNode Fill(ContentNode node) =>
        node switch
        {
            { HasVariables: false } => node,
            ListNode list => new ListNode(node.Location, [.. list.Items.Select(Fill)]),
            MappingNode mapping => new MappingNode(
                node.Location,
                [
                    .. mapping.Entries.Select(entry =>
                        entry with
                        {
                            Key = FillText(entry.Key, node),
                            Value = Fill(entry.Value),
                        }
                    ),
                ]
            ),
            _ => FillScalar(node.AsText(), node),
        };

    [GeneratedRegex(@"\$([A-Za-z_][\w.]*)")]
    private static partial Regex Bare();

    [GeneratedRegex(@"\$\{([\w.]+)\}")]
    private static partial Regex Braced();

    private string FillText(string text, ContentNode use) =>
        Braced().Replace(text, name => Lookup(name.Groups[1].Value, use).AsText());

    private ContentNode FillScalar(string text, ContentNode node)
    {
        if (text.Contains("${"))
            return new ScalarNode(node.Location, FillText(text, node), isQuoted: true);
        // A scalar that is one variable and nothing else becomes the value's own node, so a
        // parameter can pass in a whole list or mapping.
        if (Bare().Match(text) is var whole && whole.Length == text.Length)
            return Lookup(whole.Groups[1].Value, node);

        // The brackets keep each value whole within the sum: with $a given as 1+3, $a/2 becomes
        // (1+3)/2. At most six decimals are kept, so a third is written 0.333333.
        double result =
            Arithmetic.Evaluate(Bare().Replace(text, name => $"({ValueText(name)})"))
            ?? throw node.Error($"cannot work out '{text}'");
        return new ScalarNode(node.Location, result.ToString("0.######", CultureInfo.InvariantCulture));

        string ValueText(Match name) => Lookup(name.Groups[1].Value, node).AsText();
    }

    private ContentNode Lookup(string name, ContentNode use)
    {
        // An argument counts only for a name that has a default, and is returned without being
        // filled here.
        if (defaults?[name] is not null && arguments[name] is { } argument)
            return argument;

        var value =
            defaults?[name] ?? index.Constant(name) ?? throw use.Error($"unknown parameter or constant '${name}'");
        // With a as $b and b as $a, Fill and Lookup would call each other endlessly; the
        // seventeenth nested lookup throws instead.
        if (++depth > DeepestLookup)
            throw use.Error($"'${name}' is defined by itself");
        value = Fill(value);
        depth--;
        return value;
    }
}
