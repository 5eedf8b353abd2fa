namespace Quenzar;

/// <summary>
/// A banned-word filter on a character trie. <see cref="Search"/> answers true when a banned word was found
/// (the opposite sense of <see cref="MaskWorder.Search"/>); the shortest listed word at a position is the one masked.
/// </summary>
public sealed class DFAMaskWorder
{
    private const char Mask = '*';

    public DFAMaskWorder(string[] words) => BuildTree(words);

    /// <summary>The trie's root; its character is never compared.</summary>
    public DFANode rootNode { get; } = new('R');

    public bool Search(string? text) => text is not null && Walk(text.ToCharArray(), maskMatches: false);

    /// <summary>A new text of the input's length with every match masked.</summary>
    public string Replace(string? text)
    {
        if (text is null)
        {
            return string.Empty;
        }

        var characters = text.ToCharArray();
        Walk(characters, maskMatches: true);
        return new string(characters);
    }

    public void Insert(DFANode node, char[] characters, int index)
    {
        var current = node;
        for (var i = index; i < characters.Length; i++)
        {
            var child = Find(current, characters[i]);
            if (child is null)
            {
                child = new DFANode(characters[i]);
                current.nodes.Add(child);
            }

            current = child;
        }

        current.flag = 1;
    }

    public DFANode? Find(DFANode node, char character) => node.nodes.Find(child => child.character == character);

    private void BuildTree(string[] words)
    {
        ArgumentNullException.ThrowIfNull(words);
        foreach (var word in words)
        {
            ArgumentNullException.ThrowIfNull(word, nameof(words));
            if (word.Length > 0)
            {
                Insert(rootNode, word.ToCharArray(), 0);
            }
        }
    }

    // A failed or finished attempt restarts at the character after the one where it began. Masked characters
    // are compared as "*", so a masked match is not found again.
    private bool Walk(char[] text, bool maskMatches)
    {
        var found = false;
        var start = 0;
        var node = rootNode;
        var i = 0;
        while (i < text.Length)
        {
            var child = Find(node, text[i]);
            if (child is null)
            {
                node = rootNode;
                i = ++start;
                continue;
            }

            if (child.flag != 1)
            {
                node = child;
                i++;
                continue;
            }

            if (!maskMatches)
            {
                return true;
            }

            found = true;
            Array.Fill(text, Mask, start, i - start + 1);
            node = rootNode;
            i = ++start;
        }

        return found;
    }
}
