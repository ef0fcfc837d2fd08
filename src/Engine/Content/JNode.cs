/*
 * Turns JSON bytes into a tree of nodes that each keep their file and line, and gives typed access
 * to it. Parse builds a table of line starts and runs ReadValue, which calls itself for nested
 * values. Readers then fetch members by key and convert them with the As methods, which throw an
 * error pointing at the node when the kind is wrong. Set and the two lists can change a tree after
 * parsing, so DeepClone is the way to get a copy that can be altered on its own.
 */
using System.Text;
using System.Text.Json;

namespace TinyGarage.Engine;

/// <summary>A JSON value that remembers the file and line it came from, so errors can point at it.</summary>
public sealed class JNode
{
    public JKind Kind { get; init; }
    public string File { get; init; } = "";
    public int Line { get; init; }
    // Most values of a template are texts and numbers: their lists are only made if asked for, since the trees of
    // every template (their bases merged in) are kept for the whole run.
    private List<KeyValuePair<string, JNode>>? _members;
    private List<JNode>? _items;

    public List<KeyValuePair<string, JNode>> Members { get => _members ??= new(); init => _members = value; }
    public List<JNode> Items { get => _items ??= new(); init => _items = value; }
    public string Text { get; init; } = "";
    public double Number { get; init; }
    public bool Bool { get; init; }

    public string Where => $"line {Line}";
    public ResourceException Error(string message) => new(File, Where, message);

    /// <summary>The error for a resource this value names that does not exist.</summary>
    public MissingResourceException Missing(string kind, string path) => new(File, Where, kind, path);

    /// <summary>
    /// Null means the key is absent or the node has no members; a JSON null that is present comes
    /// back as a node of kind Null. Reading the field rather than Members avoids creating a list
    /// just to look.
    /// </summary>
    public JNode? this[string key]
    {
        get
        {
            if (_members is not { } members) return null;
            // Parsing keeps duplicate keys, and searching from the end makes the last one count:
            // {"a": 1, "a": 2} gives 2 for "a".
            for (var i = members.Count - 1; i >= 0; i--)
                if (members[i].Key == key) return members[i].Value;
            return null;
        }
    }

    public void Set(string key, JNode value)
    {
        // Replacing in place keeps the member's position in the order; a new key goes to the end.
        for (var i = 0; i < Members.Count; i++)
            if (Members[i].Key == key) { Members[i] = new(key, value); return; }
        Members.Add(new(key, value));
    }

    /// <summary>
    /// The kind must match exactly, with no conversion: the number 5 is refused here, just as the
    /// text "5" is refused by AsFloat.
    /// </summary>
    public string AsString(string what)
    {
        if (Kind != JKind.String) throw Error($"{what} must be a text, not {Describe()}");
        return Text;
    }

    public float AsFloat(string what)
    {
        if (Kind != JKind.Number) throw Error($"{what} must be a number, not {Describe()}");
        return (float)Number;
    }

    public bool AsBool(string what)
    {
        if (Kind != JKind.Bool) throw Error($"{what} must be true or false, not {Describe()}");
        return Bool;
    }

    /// <summary>
    /// Words for error messages. Numbers use the invariant culture, so 1.5 reads the same whatever
    /// the machine's language.
    /// </summary>
    public string Describe() => Kind switch
    {
        JKind.String => $"\"{Text}\"",
        JKind.Number => Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        JKind.Bool => Bool ? "true" : "false",
        JKind.Null => "null",
        JKind.Array => "a list",
        _ => "an object",
    };

    public JNode DeepClone()
    {
        List<KeyValuePair<string, JNode>>? members = null;
        // Goes by the fields, since the properties would create lists on the source node; a
        // missing or empty list stays unmade in the copy.
        if (_members is { Count: > 0 } ownMembers)
        {
            members = new List<KeyValuePair<string, JNode>>(ownMembers.Count);
            foreach (var m in ownMembers) members.Add(new KeyValuePair<string, JNode>(m.Key, m.Value.DeepClone()));
        }
        List<JNode>? items = null;
        if (_items is { Count: > 0 } ownItems)
        {
            items = new List<JNode>(ownItems.Count);
            foreach (var i in ownItems) items.Add(i.DeepClone());
        }
        // File and Line are carried over, so an error on a copied node still points at the place
        // the value was written.
        return new JNode { Kind = Kind, File = File, Line = Line, Text = Text, Number = Number, Bool = Bool, _members = members, _items = items };
    }

    /// <summary>Parses JSON (comments and trailing commas allowed) keeping line numbers.</summary>
    public static JNode Parse(byte[] utf8, string file)
    {
        // Offsets at which lines begin, in ascending order as the binary search in LineOf
        // requires.
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < utf8.Length; i++) if (utf8[i] == (byte)'\n') lineStarts.Add(i + 1);
        int LineOf(long offset)
        {
            var idx = lineStarts.BinarySearch((int)offset);
            return (idx >= 0 ? idx : ~idx - 1) + 1;
        }
        var span = utf8.AsSpan();
        // The JSON reader does not accept a byte order mark, so it is cut off first.
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) throw new ResourceException(file, "line 1", "the file is empty");
            var root = ReadValue(ref reader, file, LineOf);
            if (reader.Read()) throw new ResourceException(file, $"line {LineOf(reader.TokenStartIndex)}", "unexpected text after the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            // The exception counts lines and columns from 0, hence the + 1; the column is counted
            // in bytes, not characters.
            throw new ResourceException(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "broken JSON: " + FirstSentence(e.Message));
        }
    }

    private static string FirstSentence(string m)
    {
        // The reader appends its own position to the message; it is cut off because the error
        // already states line and column.
        var i = m.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (i > 0 ? m[..i] : m).Trim();
    }

    /// <summary>A text or a member name; bytes that are not UTF-8 are an error naming the line.</summary>
    private static string TextOf(ref Utf8JsonReader r, string file, Func<long, int> lineOf)
    {
        try { return r.GetString()!; }
        catch (InvalidOperationException)
        {
            throw new ResourceException(file, $"line {lineOf(r.TokenStartIndex)}", "the text is not UTF-8 (save the file as UTF-8)");
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the caller's
    /// next Read moves on to what follows. Nesting is bounded by the reader's default depth limit
    /// of 64, beyond which it throws a JsonException that Parse turns into an error.
    /// </summary>
    private static JNode ReadValue(ref Utf8JsonReader r, string file, Func<long, int> lineOf)
    {
        // Taken before nested values move the reader, so an object or list reports the line of its
        // opening bracket.
        var line = lineOf(r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new JNode { Kind = JKind.Object, File = file, Line = line };
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    var key = TextOf(ref r, file, lineOf);
                    // Steps from the member's name to its value, where ReadValue has to start.
                    r.Read();
                    node.Members.Add(new(key, ReadValue(ref r, file, lineOf)));
                }
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new JNode { Kind = JKind.Array, File = file, Line = line };
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) node.Items.Add(ReadValue(ref r, file, lineOf));
                return node;
            }
            case JsonTokenType.String: return new JNode { Kind = JKind.String, File = file, Line = line, Text = TextOf(ref r, file, lineOf) };
            case JsonTokenType.Number:
                // A number such as 1e400 can come back as infinity instead of failing, so the
                // finite test is needed as well.
                if (!r.TryGetDouble(out var number) || !double.IsFinite(number))
                    throw new ResourceException(file, $"line {line}", "a number too large to read");
                return new JNode { Kind = JKind.Number, File = file, Line = line, Number = number };
            case JsonTokenType.True: return new JNode { Kind = JKind.Bool, File = file, Line = line, Bool = true };
            case JsonTokenType.False: return new JNode { Kind = JKind.Bool, File = file, Line = line, Bool = false };
            case JsonTokenType.Null: return new JNode { Kind = JKind.Null, File = file, Line = line };
            default: throw new ResourceException(file, $"line {line}", $"unexpected {r.TokenType}");
        }
    }
}
