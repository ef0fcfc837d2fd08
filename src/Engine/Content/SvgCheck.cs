using System.Numerics;
using System.Text;
using System.Xml;

namespace TinyGarage.Engine;

/// <summary>
/// Reads an SVG document before the SVG library sees it: its size, its depth and element count against
/// <see cref="PictureLimits"/>, and what it refers to. A picture uses only what it holds: references to other
/// elements of the same document (<c>#id</c>) and embedded raster images (<c>data:image/png</c>, JPEG, GIF, WebP,
/// BMP). Any other reference (a file, a web address, another SVG, an embedded SVG, a style sheet) is dropped with one
/// line, so that drawing a picture never opens a file or a connection.
/// </summary>
internal static class SvgCheck
{
    private static readonly string[] EmbeddedImages =
        ["data:image/png", "data:image/jpeg", "data:image/jpg", "data:image/gif", "data:image/webp", "data:image/bmp"];

    private static XmlReaderSettings ReaderSettings => new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = false,
        MaxCharactersInDocument = SafeFile.MaxDocumentBytes * 2,
    };

    /// <summary>The document's size; throws a <see cref="ResourceException"/> for a broken document or one beyond
    /// the limits.</summary>
    public static Vector2 ReadSize(byte[] svg, string file) => Read(svg, file, null, null);

    /// <summary>
    /// The document as the SVG library may read it: the same bytes when it refers to nothing outside itself, else a
    /// copy without those references, each reported once through <paramref name="report"/>. Throws as
    /// <see cref="ReadSize"/> does.
    /// </summary>
    public static byte[] Contained(byte[] svg, string file, Action<string>? report, out Vector2 size)
    {
        var dropped = new List<string>();
        size = Read(svg, file, null, dropped);
        if (dropped.Count == 0) return svg;
        foreach (var line in dropped) report?.Invoke(line);
        using var copy = new MemoryStream(svg.Length);
        using (var writer = XmlWriter.Create(copy, new XmlWriterSettings { Encoding = new UTF8Encoding(false), OmitXmlDeclaration = true }))
            Read(svg, file, writer, null);
        return copy.ToArray();
    }

    // One pass over the document: checks it, collects what would be dropped and, with a writer, writes it without them.
    private static Vector2 Read(byte[] svg, string file, XmlWriter? writer, List<string>? dropped)
    {
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(svg), ReaderSettings);
            var info = (IXmlLineInfo)reader;
            Vector2? size = null;
            var elements = 0;
            var inStyle = 0;
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (size == null)
                        {
                            if (reader.LocalName != "svg") throw new ResourceException(file, $"line {info.LineNumber}", "the root element is not <svg>");
                            size = SizeOf(reader, file, info.LineNumber);
                        }
                        if (++elements > PictureLimits.MaxElements)
                            throw new ResourceException(file, $"line {info.LineNumber}", $"more than {PictureLimits.MaxElements} elements; the picture is too complex to draw");
                        if (reader.Depth >= PictureLimits.MaxDepth)
                            throw new ResourceException(file, $"line {info.LineNumber}", $"elements nested more than {PictureLimits.MaxDepth} deep; the picture is too complex to draw");
                        var empty = reader.IsEmptyElement;
                        var isStyle = reader.LocalName == "style";
                        writer?.WriteStartElement(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                        while (reader.MoveToNextAttribute())
                        {
                            if (Outside(reader.LocalName, reader.Value) is { } what)
                            {
                                dropped?.Add(Dropped(file, info.LineNumber, what));
                                continue;
                            }
                            writer?.WriteAttributeString(reader.Prefix, reader.LocalName, reader.NamespaceURI, reader.Value);
                        }
                        reader.MoveToElement();
                        if (empty) writer?.WriteEndElement();
                        else if (isStyle) inStyle++;
                        break;
                    case XmlNodeType.EndElement:
                        if (reader.LocalName == "style" && inStyle > 0) inStyle--;
                        writer?.WriteFullEndElement();
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA:
                        if (inStyle > 0 && OutsideInStyle(reader.Value) is { } sheet)
                        {
                            dropped?.Add(Dropped(file, info.LineNumber, sheet));
                            break;
                        }
                        if (reader.NodeType == XmlNodeType.CDATA) writer?.WriteCData(reader.Value);
                        else writer?.WriteString(reader.Value);
                        break;
                    case XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                        writer?.WriteWhitespace(reader.Value);
                        break;
                    case XmlNodeType.ProcessingInstruction:
                        // A style sheet named outside the document; other instructions mean nothing to a picture.
                        if (reader.LocalName == "xml-stylesheet") dropped?.Add(Dropped(file, info.LineNumber, $"the style sheet <?xml-stylesheet {Short(reader.Value)}?>"));
                        break;
                }
            }
            return size ?? throw new ResourceException(file, "line 1", "no <svg> element");
        }
        catch (XmlException e)
        {
            throw new ResourceException(file, $"line {e.LineNumber}, column {e.LinePosition}", "broken SVG: " + e.Message);
        }
    }

    private static string Dropped(string file, int line, string what) =>
        $"{file} (line {line}): {what} is left out: a picture may use only what it holds";

    /// <summary>What an attribute refers to outside the document, or null when it refers to nothing outside.</summary>
    private static string? Outside(string name, string value)
    {
        if (name == "href" || name == "src")
        {
            var target = value.Trim();
            if (target.StartsWith('#') || IsEmbeddedImage(target)) return null;
            return $"the reference {name}=\"{Short(target)}\"";
        }
        if (value.Contains("url(", StringComparison.OrdinalIgnoreCase) && ExternalUrl(value) is { } url) return $"the reference {name}=\"{Short(url)}\"";
        return null;
    }

    private static string? OutsideInStyle(string sheet)
    {
        if (sheet.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "a style sheet with @import";
        return ExternalUrl(sheet) is { } url ? $"a style sheet with url({Short(url)})" : null;
    }

    private static bool IsEmbeddedImage(string target)
    {
        foreach (var kind in EmbeddedImages)
            if (target.StartsWith(kind, StringComparison.OrdinalIgnoreCase) && target.Length > kind.Length && target[kind.Length] is ';' or ',') return true;
        return false;
    }

    /// <summary>The first url(...) in a value that is not a reference into the document or an embedded image.</summary>
    private static string? ExternalUrl(string value)
    {
        var at = 0;
        while ((at = value.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            var end = value.IndexOf(')', at);
            var target = (end < 0 ? value[at..] : value[at..end]).Trim().Trim('"', '\'').Trim();
            if (!target.StartsWith('#') && !IsEmbeddedImage(target)) return target;
        }
        return null;
    }

    private static string Short(string text) => text.Length <= 60 ? text : text[..60] + "...";

    private static Vector2 SizeOf(XmlReader r, string file, int line)
    {
        static float? Num(string? s)
        {
            if (s == null) return null;
            s = s.Trim();
            if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
            return float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 ? v : null;
        }
        static Vector2 Checked(float w, float h, string file, int line)
        {
            // Sizes are canvas units; at the smallest density a unit is a pixel, so a larger document is refused here.
            if (PictureLimits.Refusal(w, h) is { } why) throw new ResourceException(file, $"line {line}", $"the picture's size {w}x{h}: {why}");
            return new Vector2(w, h);
        }
        var w = Num(r.GetAttribute("width"));
        var h = Num(r.GetAttribute("height"));
        if (w != null && h != null) return Checked(w.Value, h.Value, file, line);
        var vb = r.GetAttribute("viewBox")?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
        if (vb is { Length: 4 } && Num(vb[2]) is { } vw && Num(vb[3]) is { } vh) return Checked(vw, vh, file, line);
        throw new ResourceException(file, $"line {line}", "the <svg> element needs a width and height or a viewBox");
    }
}
