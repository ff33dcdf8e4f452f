using System.Reflection;

namespace HordeRunner.Engine.UI;

/// <summary>Turns an authored call into the component method it names. The content reader uses
/// <see cref="Find"/> to report a broken call when the file is read; the event binds it on first use.</summary>
public static class UiBinding
{
    const BindingFlags k_Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The parameter type the call's argument kind passes, or null for none.</summary>
    public static Type ParameterType(UiCallArgument argument, Type eventArg) => argument switch
    {
        UiCallArgument.String => typeof(string), UiCallArgument.Int => typeof(int),
        UiCallArgument.Float => typeof(float), UiCallArgument.Bool => typeof(bool),
        UiCallArgument.Event => eventArg, _ => null,
    };

    /// <summary>The method <paramref name="call"/> names on its target, or null with the reason in <paramref name="error"/>.</summary>
    public static MethodInfo Find(UiPersistentCall call, Type eventArg, out Component instance, out string error)
    {
        instance = null;
        error = null;
        if (call.target == null) { error = "the call has no target object"; return null; }
        if (string.IsNullOrEmpty(call.method)) { error = "the call names no method"; return null; }
        foreach (var c in call.target.components)
        {
            var t = c.GetType();
            if (string.IsNullOrEmpty(call.component) || t.Name == call.component || t.FullName == call.component) { instance = c; break; }
        }
        if (instance == null)
        {
            error = string.IsNullOrEmpty(call.component) ? $"'{call.target.name}' has no component" : $"'{call.target.name}' has no component '{call.component}'";
            return null;
        }
        if (call.argument == UiCallArgument.Event && eventArg == null)
        {
            error = "the call takes the event's value, but this event passes none";
            return null;
        }
        var argType = ParameterType(call.argument, eventArg);
        var m = instance.GetType().GetMethod(call.method, k_Flags, null, argType == null ? Type.EmptyTypes : new[] { argType }, null);
        if (m == null)
        {
            bool named = instance.GetType().GetMethods(k_Flags).Any(x => x.Name == call.method);
            string shape = argType == null ? "no parameters" : $"one {argType.Name} parameter";
            error = named ? $"'{instance.GetType().Name}.{call.method}' does not take {shape}" : $"'{instance.GetType().Name}' has no method '{call.method}'";
            return null;
        }
        if (m.ReturnType != typeof(void)) { error = $"'{instance.GetType().Name}.{call.method}' returns a value; a call must return nothing"; return null; }
        return m;
    }

    /// <summary>A delegate that runs the call, or null (with a warning) when it cannot be resolved.</summary>
    public static Action<object> Bind(UiPersistentCall call, Type eventArg)
    {
        var m = Find(call, eventArg, out var target, out var error);
        if (m == null)
        {
            Log.Warning($"UI call {call.target?.path ?? "(no object)"}.{call.component}.{call.method}: {error}");
            return null;
        }
        switch (call.argument)
        {
            case UiCallArgument.None: { var d = m.CreateDelegate<Action>(target); return _ => d(); }
            case UiCallArgument.String: { var d = m.CreateDelegate<Action<string>>(target); var a = call.stringArgument; return _ => d(a); }
            case UiCallArgument.Int: { var d = m.CreateDelegate<Action<int>>(target); int a = call.intArgument; return _ => d(a); }
            case UiCallArgument.Float: { var d = m.CreateDelegate<Action<float>>(target); float a = call.floatArgument; return _ => d(a); }
            case UiCallArgument.Bool: { var d = m.CreateDelegate<Action<bool>>(target); bool a = call.boolArgument; return _ => d(a); }
            default: return v => m.Invoke(target, new[] { v });
        }
    }
}
