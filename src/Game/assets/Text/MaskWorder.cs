using System.Text;

namespace Quenzar;

/// <summary>
/// A banned-word filter with the words grouped by their first character. <see cref="Search"/> answers true
/// when the text is clean.
/// </summary>
public sealed class MaskWorder
{
    public MaskWorder(string?[] words) => BuildMaskWordLib(words);

    public Dictionary<char, List<string>> maskWordLib { get; } = new();

    /// <summary>True when the text is null, empty or holds none of the words.</summary>
    public bool Search(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return true;
        }

        for (var i = 0; i < text.Length; i++)
        {
            if (MatchAt(text, i) is not null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every word found, from left to right, replaced by as many "*" as it has characters.</summary>
    public string Replace(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var masked = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (MatchAt(text, i) is { } word)
            {
                masked.Append('*', word.Length);
                i += word.Length;
            }
            else
            {
                masked.Append(text[i]);
                i++;
            }
        }

        return masked.ToString();
    }

    private string? MatchAt(string text, int index) =>
        maskWordLib.TryGetValue(text[index], out var candidates)
            ? candidates.FirstOrDefault(word => text.AsSpan(index).StartsWith(word, StringComparison.Ordinal))
            : null;

    private void BuildMaskWordLib(string?[] words)
    {
        ArgumentNullException.ThrowIfNull(words);
        foreach (var raw in words)
        {
            var word = raw?.Trim();
            if (string.IsNullOrEmpty(word))
            {
                continue;
            }

            if (!maskWordLib.TryGetValue(word[0], out var list))
            {
                list = new List<string>();
                maskWordLib.Add(word[0], list);
            }

            if (!list.Contains(word))
            {
                list.Add(word);
            }
        }
    }
}
