namespace Quenzar;

/// <summary>Parsers of the bracket lists that configuration texts carry: "[a,b]", "[a,b][c,d]", "{k,v}{k,v}".</summary>
public static class SplitUtil
{
    /// <summary>Brackets removed, split at every ",", each part trimmed; empty parts stay.</summary>
    public static string[] SplitOneArray(string text) =>
        text.Replace("[", string.Empty).Replace("]", string.Empty).Split(',').Select(part => part.Trim()).ToArray();

    public static string[][] SplitTwoArray(string text) => SplitRows(text, '[', ']');

    public static string[][] SplitDictionaryTwoArray(string text) => SplitRows(text, '{', '}');

    /// <summary>Element 0 of each "{k,v}" row as key, element 1 as value; a short row or a repeated key is an error.</summary>
    public static Dictionary<string, string> SplitDictionary(string text)
    {
        var result = new Dictionary<string, string>();
        foreach (var row in SplitDictionaryTwoArray(text))
        {
            result.Add(row[0], row[1]);
        }

        return result;
    }

    // The first character opens the first row; every further opening bracket starts a new row.
    private static string[][] SplitRows(string text, char open, char close) =>
        text[1..].Split(open).Select(piece => SplitOneArray(piece.Replace(close.ToString(), string.Empty))).ToArray();
}
