namespace Quillmarch.Engine.Input;

/// <summary>One step of typing: a character, or a key (repeats included) with the modifiers held at that moment.</summary>
public readonly record struct Keystroke(char Character, Key Key, bool Shift, bool Control);
