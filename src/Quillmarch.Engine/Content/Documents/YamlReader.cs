/*
 * Reads a single YAML document in one forward pass over the parser's events, so an instance serves
 * for one Read. Read checks the start and end of the stream and leaves the content to ReadNode,
 * which calls itself through ReadList and ReadMapping for what is nested. Nodes carry the file and
 * line where they start, and the parser's failures come out as ContentException with such a place.
 */
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Quillmarch.Engine.Content;

/// <summary>Turns one file's YAML into nodes.</summary>
internal sealed class YamlReader(string file, string text)
{
    private readonly Parser parser = new(new StringReader(text));
    private readonly Dictionary<AnchorName, ContentNode> anchors = [];

    public MappingNode Read()
    {
        try
        {
            parser.Consume<StreamStart>();
            // An empty file, or one with only comments, holds no document and gives an empty
            // mapping.
            if (!parser.TryConsume<DocumentStart>(out _))
                return new MappingNode(new ContentLocation(file, 1), []);

            var root = ReadNode().AsMapping();
            parser.Consume<DocumentEnd>();
            // A second document in the same file fails here.
            parser.Consume<StreamEnd>();
            return root;
        }
        catch (YamlException exception)
        {
            throw new ContentException(At(exception.Start), exception.Message);
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up this way inside a list or mapping in brackets, and its own message says nothing.
            throw new ContentException(
                At(parser.Current?.Start ?? Mark.Empty),
                "this cannot be read as YAML: check that every [ and { here is closed"
            );
        }
    }

    private ContentLocation At(Mark mark) => new(file, (int)mark.Line);

    private ContentNode ReadNode()
    {
        if (parser.TryConsume<AnchorAlias>(out var alias))
        {
            // The alias gives the anchored node itself, not a copy, so its location is still the
            // anchor's.
            return anchors.GetValueOrDefault(alias.Value)
                ?? throw new ContentException(At(alias.Start), $"unknown anchor '{alias.Value}'");
        }

        var start = parser.Consume<NodeEvent>();
        // Any style but plain counts as quoted, block text included.
        ContentNode node = start switch
        {
            Scalar scalar => new ScalarNode(At(start.Start), scalar.Value, scalar.Style != ScalarStyle.Plain),
            SequenceStart => ReadList(At(start.Start)),
            _ => ReadMapping(At(start.Start)),
        };
        // Stored only once the node is complete, so an alias within its own anchor is unknown. A
        // name anchored again replaces the earlier node for the aliases that follow.
        if (!start.Anchor.IsEmpty)
            anchors[start.Anchor] = node;
        return node;
    }

    private ListNode ReadList(ContentLocation location)
    {
        List<ContentNode> items = [];
        // ReadNode consumes a nested list together with its end, so the end met here is this
        // list's own.
        while (!parser.TryConsume<SequenceEnd>(out _))
            items.Add(ReadNode());
        return new ListNode(location, items);
    }

    private MappingNode ReadMapping(ContentLocation location)
    {
        List<MappingNode.Entry> entries = [];
        while (!parser.TryConsume<MappingEnd>(out _))
        {
            var key = ReadNode();
            string name = key.AsText();
            if (entries.Exists(entry => entry.Key == name))
                throw key.Error($"'{name}' is given twice");
            entries.Add(new MappingNode.Entry(name, ReadNode(), key.Location));
        }
        return new MappingNode(location, entries);
    }
}
