/*
 * Turns the bytes of one JSON file into a tree of nodes that know their lines. Parse indexes the
 * line starts first, then ReadValue walks the reader depth-first, calling itself for nested values
 * and turning each token's byte offset into a line through LineOf. The reader is passed by ref, so
 * all levels advance the same position. Reader faults leave Parse as JsonTreeException with a
 * 1-based line.
 */
using System.Text.Json;

namespace RescueStation.Platform;

/// <summary>Reads UTF-8 JSON (comments and trailing commas allowed) into a <see cref="JNode"/> tree with line numbers.</summary>
internal static class JsonTree
{
    /// <summary>
    /// ReadValue recurses once per nesting level, so MaxDepth also bounds the call stack; deeper
    /// input makes the reader throw.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>Parses a whole file. Throws <see cref="JsonTreeException"/> for malformed text.</summary>
    public static JNode Parse(ReadOnlySpan<byte> utf8)
    {
        // The byte order mark goes before lines are indexed, so reader offsets and line starts
        // count from the same byte.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var lines = LineStarts(utf8);
        var reader = new Utf8JsonReader(utf8, isFinalBlock: true, new JsonReaderState(Options));
        try
        {
            if (!reader.Read()) throw new JsonTreeException(1, "the file is empty");
            var root = ReadValue(ref reader, lines);
            // Reading past the root makes the reader examine what follows; otherwise trailing text
            // would pass unnoticed.
            if (reader.Read()) throw new JsonTreeException(LineOf(lines, reader.TokenStartIndex), "more than one value in the file");
            return root;
        }
        catch (JsonException e)
        {
            // The reader counts lines from 0. Its message ends in a position suffix, cut below
            // because the exception carries the line itself.
            var line = (int)(e.LineNumber ?? 0) + 1;
            var msg = e.Message;
            var cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            throw new JsonTreeException(line, msg.TrimEnd('.', ' '));
        }
    }

    private static JNode ReadValue(ref Utf8JsonReader r, int[] lines)
    {
        // Taken before any child is read, since reading moves the token start.
        var line = LineOf(lines, r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var props = new List<JProp>();
                // Each call ends on its value's last token, so the next Read reaches the following
                // name or the closing brace.
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    var nameLine = LineOf(lines, r.TokenStartIndex);
                    var name = ReadString(ref r, nameLine);
                    r.Read();
                    // Duplicate names are kept in file order, which JNode.Prop relies on to let
                    // the last win.
                    props.Add(new JProp(name, nameLine, ReadValue(ref r, lines)));
                }
                return new JNode { Kind = JKind.Object, Line = line, Props = props.ToArray() };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<JNode>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref r, lines));
                return new JNode { Kind = JKind.Array, Line = line, Items = items.ToArray() };
            }
            case JsonTokenType.String:
                return new JNode { Kind = JKind.String, Line = line, Text = ReadString(ref r, line) };
            case JsonTokenType.Number:
            {
                var text = System.Text.Encoding.UTF8.GetString(r.ValueSpan); // the whole file is one span, never a sequence
                // For 12 this is true; for 1.5 it is false and Integer stays 0.
                var isInt = r.TryGetInt64(out var l);
                if (!r.TryGetDouble(out var d)) throw new JsonTreeException(line, $"the number {text} is out of range");
                return new JNode { Kind = JKind.Number, Line = line, Text = text, Number = d, IsInteger = isInt, Integer = l };
            }
            case JsonTokenType.True: return new JNode { Kind = JKind.True, Line = line };
            case JsonTokenType.False: return new JNode { Kind = JKind.False, Line = line };
            case JsonTokenType.Null: return new JNode { Kind = JKind.Null, Line = line };
            default: throw new JsonTreeException(line, $"unexpected {r.TokenType}");
        }
    }

    /// <summary>A string token's text; bytes that are not UTF-8, or an escape that leaves a surrogate alone, are malformed text.</summary>
    private static string ReadString(ref Utf8JsonReader r, int line)
    {
        try { return r.GetString()!; }
        catch (InvalidOperationException)
        {
            throw new JsonTreeException(line, "the text is not valid UTF-8 (bytes of another encoding, or a \\u escape of a lone surrogate)");
        }
    }

    /// <summary>Byte offsets at which each line starts (line 1 at offset 0).</summary>
    private static int[] LineStarts(ReadOnlySpan<byte> text)
    {
        var starts = new List<int> { 0 };
        for (var i = 0; i < text.Length; i++)
            if (text[i] == (byte)'\n') starts.Add(i + 1);
        return starts.ToArray();
    }

    private static int LineOf(int[] starts, long offset)
    {
        var i = Array.BinarySearch(starts, (int)offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }
}
