using System.Reflection;

namespace GirderHero.Platform;

/// <summary>A field or settable property that scene files write and copies carry.</summary>
internal sealed class SerializedMember
{
    public readonly string name;
    public readonly Type type;
    // one of the two, set by the constructor
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public SerializedMember(FieldInfo f) { field = f; name = f.Name; type = f.FieldType; }
    public SerializedMember(PropertyInfo p) { property = p; name = p.Name; type = p.PropertyType; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);
    public void Set(object target, object? value) { if (field != null) field.SetValue(target, value); else property!.SetValue(target, value); }
    public override string ToString() => name;
}
