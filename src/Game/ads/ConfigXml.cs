using System.Xml;

namespace NoxAdSdk;

/// <summary>
/// Parses configuration documents. Document type declarations are read, but nothing outside the text is ever
/// resolved (no resolver), and entity expansion is capped, so an expansion bomb is refused.
/// </summary>
internal static class ConfigXml
{
    public const int MaxCharactersFromEntities = 4096;
    public const int MaxCharactersInDocument = 1024 * 1024;

    /// <summary>The parsed document, or null with a message that quotes nothing from the text.</summary>
    public static XmlDocument? TryParse(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(text)) { error = "the document is empty"; return null; }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = MaxCharactersFromEntities,
            MaxCharactersInDocument = MaxCharactersInDocument,
        };
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc.Load(reader);
            return doc;
        }
        catch (XmlException ex)
        {
            error = $"not a well-formed document or over the entity limit (line {ex.LineNumber}, position {ex.LinePosition})";
            return null;
        }
        catch (ArgumentException)
        {
            // the document loader reports a damaged XML declaration this way
            error = "not a well-formed document (its XML declaration)";
            return null;
        }
    }
}
