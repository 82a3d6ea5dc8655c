namespace Quillmarch.Engine.Content;

/// <summary>Lets content set, and cloning copy, a property or a private field. Public fields need no mark.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute;

/// <summary>Marks a public field as run-time state, which content cannot set and cloning does not copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute;

/// <summary>The authored member that a bare value or list stands for, where content would give a mapping.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ShorthandAttribute : Attribute;

/// <summary>Marks a record that never changes once loaded, so that clones share it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SharedAttribute : Attribute;

/// <summary>Marks a string, or a list of them, as the key of a text, so that the content check can look it up.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TextKeyAttribute : Attribute;

/// <summary>Marks a layer mask that means something when empty; the content check reports all other empty ones.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MayBeEmptyAttribute : Attribute;

/// <summary>
/// Marks a component type that serves as a preset: a member of this type names a template, and holds the component on
/// that template's prototype.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class NamedByTemplateAttribute : Attribute;
