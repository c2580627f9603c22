namespace Pitlane.Engine.Tests.Hosting;

using System.Runtime;
using System.Runtime.CompilerServices;
using Pitlane.Engine.Hosting;

public class MethodWarmUpTests
{
    private struct Contact
    {
        public float depth;
    }

    /// <summary>A generic type the code only ever uses over a struct, as the physics keeps its contacts.</summary>
    private sealed class Pool<T>
    {
        private T[] _items = new T[2];
        private int _count;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Add(T item)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            _items[_count] = item;
            return ++_count;
        }

        /// <summary>Never called by code, so the warm-up leaves it to its first call.</summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Clear() => _count = 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T Either<T>(bool first, T a, T b) where T : struct => first ? a : b;

    /// <summary>Code that has not run before the test calls it.</summary>
    private sealed class FirstTouch
    {
        public readonly Pool<Contact> contacts = new();

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static float Deepest(ReadOnlySpan<float> depths)
        {
            float deepest = 0f;
            foreach (float d in depths) deepest = MathF.Max(deepest, d);
            return Either(deepest >= 0f, deepest, 0f);
        }
    }

    [Fact]
    public void WarmedMethodsCompileNothingOnTheirFirstCall()
    {
        MethodWarmUp.Start(typeof(MethodWarmUpTests).Assembly).Join();
        Assert.True(MethodWarmUp.done);
        Assert.True(MethodWarmUp.prepared > 10, $"{MethodWarmUp.prepared} methods prepared");

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var touch = new FirstTouch();
        int count = touch.contacts.Add(new Contact { depth = 0.02f });
        float deepest = FirstTouch.Deepest(stackalloc float[] { 0.01f, 0.03f });
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(1, count);
        Assert.Equal(0.03f, deepest);
        Assert.Equal(0, compiled);

        // Only what the code calls: a member nothing calls is compiled on its first call, as before.
        typeof(Pool<Contact>).GetMethod(nameof(Pool<Contact>.Clear))!.Invoke(touch.contacts, null);
        Assert.True(JitInfo.GetCompiledMethodCount(currentThread: true) - before > 0, "Clear was left to its first call");
    }
}
