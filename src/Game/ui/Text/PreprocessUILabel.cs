using Toolkit;

/// <summary>Rewrites a label's text before the label stores it.</summary>
public delegate string TextPreprocessor(PreprocessUILabel label, string raw);

/// <summary>A label whose text passes through its own preprocessor, else the one shared by all such labels.</summary>
public class PreprocessUILabel : UILabel
{
    /// <summary>This label's preprocessor; none falls back to <see cref="GenericPreprocessor"/>.</summary>
    public TextPreprocessor? Preprocessor;

    public static TextPreprocessor? GenericPreprocessor { get; set; }

    public override string Text
    {
        get => base.Text;
        set => base.Text = Preprocess(value ?? string.Empty);
    }

    /// <summary>The text as stored: the raw text when there is no preprocessor.</summary>
    public string Preprocess(string raw) => (Preprocessor ?? GenericPreprocessor)?.Invoke(this, raw) ?? raw;
}
