namespace Quillmarch.Game.UI;

/// <summary>Types blocks of text into the label beside it, one character at a time.</summary>
public sealed class TypingText : Component
{
    public List<TextBlock> textBlocks = [];

    protected override void OnStart()
    {
        if (TryGet(out Label? textComponent))
            StartRoutine(TypeBlocks(textComponent));
    }

    private IEnumerator<Wait> TypeBlocks(Label textComponent)
    {
        foreach (var block in textBlocks)
        {
            if (block.erasePreviousText)
                textComponent.Text = "";
            foreach (char symbol in block.text)
            {
                textComponent.Text += symbol;
                yield return Wait.Seconds(block.delayBetweenSymbols);
            }
            yield return Wait.Seconds(block.delayAfterBlock);
        }
    }

    /// <summary>A piece of text and the pace, in seconds, at which it is typed.</summary>
    public sealed class TextBlock
    {
        public bool erasePreviousText = true;

        [Shorthand]
        public string text = "";

        public float delayBetweenSymbols = 0.05f;
        public float delayAfterBlock = 1;
    }
}
