namespace Pitlane.Engine.Timing;

using System.Reflection;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;

/// <summary>Delayed calls by method name, due in game time.</summary>
internal sealed class InvokeScheduler
{
    private struct Pending
    {
        public Behaviour target;
        public Action<Behaviour> call;
        public string name;
        public float due;
        public float repeat;
        public bool cancelled;
    }

    private static readonly Dictionary<(Type, string), Action<Behaviour>?> MethodCache = new();
    private readonly List<Pending> _pending = new(32); // room for a crowd of calls, so one more allocates nothing

    public void Add(Behaviour target, string methodName, float delay, float repeat)
    {
        var call = Resolve(target.GetType(), methodName);
        if (call == null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        _pending.Add(new Pending { target = target, call = call, name = methodName, due = Time.time + MathF.Max(0f, delay), repeat = repeat });
    }

    public void Cancel(Behaviour target, string name)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.target == (object)target && p.name == name) { p.cancelled = true; _pending[i] = p; }
        }
    }

    public void CancelAll(Behaviour target)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.target == (object)target) { p.cancelled = true; _pending[i] = p; }
        }
    }

    public bool IsPending(Behaviour target, string name)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!p.cancelled && p.target == (object)target && p.name == name) return true;
        }
        return false;
    }

    public void Clear() => _pending.Clear();

    public void Run()
    {
        if (_pending.Count == 0) return;
        float now = Time.time;
        int count = _pending.Count; // calls added while running wait for the next frame
        for (int i = 0; i < count && i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.cancelled || now < p.due) continue;
            if (p.repeat > 0f) { p.due += p.repeat; _pending[i] = p; }
            else { p.cancelled = true; _pending[i] = p; }
            if (p.target.destroyed) continue;
            try
            {
                p.call(p.target);
            }
            catch (Exception e)
            {
                Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
        // Done and dropped calls go, the rest keep their order (by hand: a lambda here is made on first use).
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.cancelled || p.target.destroyed) continue;
            _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    /// <summary>Resolves and keeps the call ahead of its first use.</summary>
    internal static void Prepare(Type type, string name) => Resolve(type, name);

    /// <summary>The call for <paramref name="name"/> on <paramref name="type"/> or a base, taking no arguments; null when there is none.</summary>
    private static Action<Behaviour>? Resolve(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var call)) return call;
            MethodInfo? m = null;
            for (Type? t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is { DeclaringType: { ContainsGenericParameters: false } declaring } && m.ReturnType == typeof(void))
                call = (Action<Behaviour>?)OpenCall.MakeGenericMethod(declaring).Invoke(null, new object[] { m });
            else if (m != null)
                call = Reflected(m);
            MethodCache[(type, name)] = call;
            return call;
        }
    }

    private static Action<Behaviour> Reflected(MethodInfo m) => b => m.Invoke(b, null);

    private static readonly MethodInfo OpenCall = new Func<MethodInfo, Action<Behaviour>>(Open<Behaviour>).Method.GetGenericMethodDefinition();

    // A delegate bound to no instance: calling it through reflection each time would allocate.
    private static Action<Behaviour> Open<T>(MethodInfo m) where T : class
    {
        var typed = m.CreateDelegate<Action<T>>();
        return b => typed((T)(object)b);
    }
}
