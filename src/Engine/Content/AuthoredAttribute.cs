namespace HordeRunner.Engine.Content;

/// <summary>Marks a non-public field that content files may set by its name (public fields are
/// settable without it). Fields marked <see cref="NonSerializedAttribute"/> are never set from content.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>Marks run-time state that a copy takes over from its original, copied and remapped like an
/// authored field (a rest pose captured before the original was posed); content cannot set it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CarriedToCopiesAttribute : Attribute { }
