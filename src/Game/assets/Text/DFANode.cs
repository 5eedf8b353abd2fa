namespace Quenzar;

/// <summary>One character of the banned-word trie; <see cref="flag"/> is 1 where a word ends.</summary>
public sealed class DFANode
{
    public DFANode(char character)
        : this(character, 0)
    {
    }

    public DFANode(char character, int flag)
    {
        this.character = character;
        this.flag = flag;
    }

    public char character { get; }

    public int flag { get; set; }

    public List<DFANode> nodes { get; } = new();
}
