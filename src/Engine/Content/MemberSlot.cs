using System.Reflection;

namespace TinyGarage.Engine;

/// <summary>A settable public field or property.</summary>
internal sealed class MemberSlot
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private IPropertySetter? _setter;
    private bool _noSetter;

    public MemberSlot(FieldInfo f) { _field = f; Type = f.FieldType; }
    public MemberSlot(PropertyInfo p) { _property = p; Type = p.PropertyType; }

    public Type Type { get; }

    /// <summary>Sets the value; a setter that refuses it (an ArgumentException) becomes an error at <paramref name="at"/>.</summary>
    public void Set(object target, object? value, JNode at)
    {
        try
        {
            if (_field != null) _field.SetValue(target, value);
            else if (value != null && Type.IsInstanceOfType(value) && Setter() is { } setter) CallSetter(setter, target, value);
            else _property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException bad)
        {
            throw at.Error(bad.Message);
        }
    }

    // As a setter called through reflection: what it throws comes wrapped.
    private static void CallSetter(IPropertySetter setter, object target, object value)
    {
        try { setter.Set(target, value); }
        catch (Exception e) { throw new TargetInvocationException(e); }
    }

    /// <summary>
    /// A typed call of the property's setter, made at its first use. Setting through reflection has the runtime
    /// generate and compile a stub for each setter on its second use, dozens of them while the first scene is built;
    /// a typed call compiles once for each value type instead. Null when the setter cannot be called so (a setter of a
    /// struct); then reflection sets it.
    /// </summary>
    private IPropertySetter? Setter()
    {
        if (_setter != null || _noSetter) return _setter;
        try
        {
            var typed = (IPropertySetter)Activator.CreateInstance(typeof(PropertySetter<,>).MakeGenericType(_property!.DeclaringType!, Type))!;
            typed.Bind(_property.SetMethod!);
            _setter = typed;
        }
        catch (ArgumentException) { _noSetter = true; }
        return _setter;
    }

    private interface IPropertySetter
    {
        void Bind(MethodInfo setter);
        void Set(object target, object value);
    }

    private sealed class PropertySetter<TTarget, TValue> : IPropertySetter where TTarget : class
    {
        private Action<TTarget, TValue> _set = null!;

        public void Bind(MethodInfo setter) => _set = setter.CreateDelegate<Action<TTarget, TValue>>();

        public void Set(object target, object value) => _set((TTarget)target, (TValue)value);
    }
}
