using System.Reflection;

namespace TinyGarage.Engine;

/// <summary>A settable public field or property.</summary>
internal sealed class MemberSlot
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public MemberSlot(FieldInfo f) { _field = f; Type = f.FieldType; }
    public MemberSlot(PropertyInfo p) { _property = p; Type = p.PropertyType; }

    public Type Type { get; }

    /// <summary>Sets the value; a setter that refuses it (an ArgumentException) becomes an error at <paramref name="at"/>.</summary>
    public void Set(object target, object? value, JNode at)
    {
        try
        {
            if (_field != null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException bad)
        {
            throw at.Error(bad.Message);
        }
    }
}
