namespace HordeRunner.Engine.Content;

/// <summary>Marks a field the code cannot work without. The content reader reports it, with file and
/// path, when the object tree it belongs to has been read and the field is still unset.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute { }

/// <summary>Marks a component that needs a component of <see cref="type"/> on its own object; the
/// content reader reports an object that lacks it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class NeedsComponentAttribute : Attribute
{
    public readonly Type type;
    public NeedsComponentAttribute(Type type) => this.type = type;
}
