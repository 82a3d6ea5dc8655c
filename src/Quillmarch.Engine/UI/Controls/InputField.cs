/*
 * Turns pointer and keyboard input into edits of a string. A press or Submit calls BeginEditing,
 * after which Type maps each keystroke to MoveCaret or Insert. Insert writes through Text, so the
 * base class's Set constrains, stores and shows the value and reports a change. Caret and
 * _selectionStart are the two ends of the selection, and equal ends mean that nothing is selected.
 * Glyph positions from the label convert between caret indices and screen points.
 */
namespace Quillmarch.Engine.UI;

/// <summary>One line of text that the player edits, with a caret, a selection and the clipboard.</summary>
public sealed class InputField : ValueControl<string>, IDragHandler
{
    [Authored]
    private string _text = "";

    /// <summary>
    /// The end of the selection that stays put while Caret moves; it can lie on either side of the
    /// caret.
    /// </summary>
    private int _selectionStart;
    /// <summary>
    /// The last result of Scroll. IndexAt adds it to the pointer's position, so a hit matches the
    /// shift that was last read.
    /// </summary>
    private float _scroll;

    /// <summary>Shows the text; its widget should clip.</summary>
    [Authored]
    public Label? Label { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    [Authored]
    public Label? Placeholder { get; set; }

    [Authored]
    public int MaxLength { get; set; } = 256;

    /// <summary>Takes the keyboard whenever it is shown.</summary>
    [Authored]
    public bool EditOnEnable { get; set; }

    [Authored]
    public Color CaretColor { get; set; } = Color.White;

    /// <summary>Run when Enter ends the editing.</summary>
    [Authored]
    public BoundCalls<string> OnSubmit { get; set; } = new();

    /// <summary>Run when Escape ends the editing.</summary>
    [Authored]
    public BoundCalls OnCancel { get; set; } = new();

    public string Text
    {
        get => _text;
        set => Set(value);
    }

    public bool IsEditing { get; private set; }

    /// <summary>The number of characters before the caret.</summary>
    public int Caret { get; private set; }

    /// <summary>The caret and the other end of the selection, in layout units along the label's text.</summary>
    public (float Caret, float Other) SelectionEdges => (EdgeBefore(Caret), EdgeBefore(_selectionStart));

    /// <summary>How far the text is moved left to keep the caret in view.</summary>
    public float Scroll
    {
        // Reading this also updates _scroll. With a width of 100, a caret at 150 and text ending
        // at 180, a scroll of 0 becomes 50. If the text then shrinks to end at 120 with the caret
        // there, it drops to 20, so no empty room opens on the right.
        get
        {
            if (!IsEditing || Label is null)
                return _scroll = 0;

            // Never negative, because Math.Clamp below throws when its lower bound exceeds its
            // upper one.
            var width = MathF.Max(0, Label.Widget.Placement.Size.X - 2);
            _scroll = MathF.Min(_scroll, EdgeBefore(_text.Length) - width);
            return _scroll = MathF.Max(0, Math.Clamp(_scroll, EdgeBefore(Caret) - width, EdgeBefore(Caret)));
        }
    }

    internal override bool TakesKeyboard => IsEditing;

    private protected override string Stored
    {
        get => _text;
        set => _text = value;
    }

    private protected override bool LooksOn => IsEditing;

    private Range Selection => Math.Min(Caret, _selectionStart)..Math.Max(Caret, _selectionStart);

    /// <summary>Takes the focus and the keyboard, with the caret at the end.</summary>
    public void BeginEditing()
    {
        if (IsEditing)
            return;

        UI.Focused = this;
        IsEditing = true;
        MoveCaret(_text.Length, select: false);
    }

    void IDragHandler.OnDrag(Pointer pointer) => MoveCaret(IndexAt(pointer.Position), select: true);

    internal override void Submit() => BeginEditing();

    /// <summary>
    /// Neither OnSubmit nor OnCancel runs here. The typed text stays, since each edit was stored as
    /// it was made.
    /// </summary>
    internal override void OnFocusLost() => IsEditing = false;

    internal override bool Cancel()
    {
        if (!IsEditing)
            return false;

        // Cleared before the handlers run, so that one of them can call BeginEditing again. The
        // text is not put back.
        IsEditing = false;
        OnCancel.Invoke();
        return true;
    }

    internal override bool Type(Keystroke keystroke)
    {
        // False leaves these keys to the caller. While editing, other keys count as handled even
        // if no case below matches.
        if (!IsEditing || keystroke.Key is Key.Tab or Key.Up or Key.Down or Key.Escape)
            return false;

        var hasSelection = Caret != _selectionStart;
        switch (keystroke.Key)
        {
            case Key.None:
                Insert(keystroke.Character.ToString());
                break;
            case Key.Left:
                // With 2..5 selected, Left without Shift goes to 2 and Right to 5, whichever end
                // the caret is at.
                MoveCaret(hasSelection && !keystroke.Shift ? Selection.Start.Value : Caret - 1, keystroke.Shift);
                break;
            case Key.Right:
                MoveCaret(hasSelection && !keystroke.Shift ? Selection.End.Value : Caret + 1, keystroke.Shift);
                break;
            case Key.Home:
                MoveCaret(0, keystroke.Shift);
                break;
            case Key.End:
                MoveCaret(_text.Length, keystroke.Shift);
                break;
            case Key.Backspace or Key.Delete:
                // Selects the neighbouring character so that Insert removes it. At either end of
                // the text the clamp leaves the selection empty and nothing is removed.
                if (!hasSelection)
                    MoveCaret(Caret + (keystroke.Key == Key.Delete ? 1 : -1), select: true);
                Insert("");
                break;
            case Key.A when keystroke.Control:
                (_selectionStart, Caret) = (0, _text.Length);
                break;
            case Key.C or Key.X when keystroke.Control && hasSelection:
                // Copied before Insert, which deletes the selection.
                Input.Devices.WriteClipboard(_text[Selection]);
                if (keystroke.Key == Key.X)
                    Insert("");
                break;
            case Key.V when keystroke.Control:
                Insert(Input.Devices.ReadClipboard());
                break;
            case Key.Enter or Key.KeypadEnter when Input.Pressed(keystroke.Key):
                IsEditing = false;
                OnSubmit.Invoke(_text);
                break;
        }
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (EditOnEnable)
            BeginEditing();
    }

    private protected override void PointerDown(Pointer pointer)
    {
        BeginEditing();
        // Must follow BeginEditing, which puts the caret at the end. The anchor set here is where
        // a drag's selection starts.
        MoveCaret(IndexAt(pointer.Position), select: false);
    }

    private protected override string Constrain(string value) => value.Length > MaxLength ? value[..MaxLength] : value;

    private protected override void Show()
    {
        (Caret, _selectionStart) = (Math.Min(Caret, _text.Length), Math.Min(_selectionStart, _text.Length));
        Placeholder?.Enabled = _text.Length == 0;
        if (Label is not null)
            (Label.Field, Label.Literal, Label.Text) = (this, true, _text);
    }

    private void Insert(string typed)
    {
        var (before, after) = (_text[..Selection.Start], _text[Selection.End..]);
        // Pasted line breaks, and characters that take two code units, are left out.
        var kept = typed.Where(character => !char.IsControl(character) && !char.IsSurrogate(character));
        // Only the new characters are cut to fit: with a MaxLength of 10 and 6 characters outside
        // the selection, at most 4 are kept.
        before += string.Concat(kept.Take(MaxLength - before.Length - after.Length));
        // Set before Text, whose handlers may replace the text again; Show then clamps the caret
        // to that newer text.
        Caret = _selectionStart = before.Length;
        Text = before + after;
    }

    private void MoveCaret(int index, bool select)
    {
        Caret = Math.Clamp(index, 0, _text.Length);
        if (!select)
            _selectionStart = Caret;
    }

    /// <summary>
    /// Uses a character index as a glyph index, so it relies on one glyph per character. Past the
    /// last glyph it gives that glyph's right edge.
    /// </summary>
    private float EdgeBefore(int index)
    {
        if (Label is not { Glyphs: { Length: > 0 } glyphs })
            return 0;
        return index < glyphs.Length
            ? glyphs[index].Position.X
            : glyphs[^1].Position.X + glyphs[^1].Advance * Label.FittedSize;
    }

    private int IndexAt(Vector2 screenPoint)
    {
        var x = (Label?.Widget.ToLocal(screenPoint).X ?? 0) + _scroll;
        var index = 0;
        // Passes each character whose middle lies left of the point. With edges at 0, 10 and 20,
        // an x of 14 gives index 1 and 16 gives 2.
        while (index < _text.Length && (EdgeBefore(index) + EdgeBefore(index + 1)) / 2 < x)
            index++;
        return index;
    }
}
