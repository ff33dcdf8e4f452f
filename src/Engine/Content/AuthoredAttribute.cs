namespace HordeRunner.Engine;

/// <summary>Marks a non-public field that content files may set by its name (public fields are
/// settable without it). Fields marked <see cref="NonSerializedAttribute"/> are never set from content.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }
