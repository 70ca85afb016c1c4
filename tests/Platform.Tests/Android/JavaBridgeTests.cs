/*
 * Checks the bridge that lets C# classes be called as if they were Java classes. A test registers
 * Counter under a Java class name, reaches it through JavaClass and JavaObject, and looks at
 * results, exceptions or the number of live references. Registration has to come before the class
 * is looked up, and it is done inside a running host because a new host starts with a count of
 * zero.
 */
using Engine.Hosting;
using Platform.Android;

namespace Platform.Tests.Android;

public class JavaBridgeTests
{
    /// <summary>
    /// The Java-side class of these tests. Its methods are private and are found by the name in the
    /// JavaMethod attribute, not by their C# name.
    /// </summary>
    private sealed class Counter
    {
        private int _value;

        [JavaMethod("create")]
        private static object Create(int start) => new Counter { _value = start };

        [JavaMethod("describe")]
        private static string Describe(string? text, bool flag, long big) => (text ?? "null") + "/" + flag + "/" + big;

        [JavaMethod("add")]
        private int Add(int amount) => _value += amount;

        /// <summary>
        /// Shares its Java name with the method above; the arguments of the call decide between
        /// them. Starting from 10, add(3) gives 13 and add() then gives 14.
        /// </summary>
        [JavaMethod("add")]
        private int Add() => ++_value;

        /// <summary>
        /// Returns the same object, which gives the caller a second reference to it.
        /// </summary>
        [JavaMethod("self")]
        private object Self() => this;

        [JavaMethod("fail")]
        private void Fail() => throw new InvalidOperationException("boom");

        [JavaMethod("failJava")]
        private void FailJava() => throw new JavaException("java.lang.IllegalStateException", "not now");
    }

    private const string ClassName = "test.bridge.Counter";

    [Fact]
    public void Calls_match_name_argument_types_and_result_type()
    {
        using var host = new HeadlessHost();
        JavaBridge.RegisterClass(ClassName, typeof(Counter));
        var cls = new JavaClass(ClassName);
        // A null argument still matches the string parameter, and the literal 5L matches the long
        // one.
        Assert.Equal("null/True/5", cls.CallStatic<string>("describe", (string?)null, true, 5L));

        using JavaObject counter = cls.CallStatic<JavaObject>("create", 10)!;
        Assert.Equal(ClassName, counter.ClassName);
        Assert.Equal(13, counter.Call<int>("add", 3));
        Assert.Equal(14, counter.Call<int>("add"));

        // A Java signature has no widening and its result type is part of it.
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => cls.CallStatic<string>("describe", "x", true, 5)).JavaClassName);
        // The same arguments worked with int as the result type. Asking for long, or for no result
        // as in the next assertion, finds no method.
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => counter.Call<long>("add", 1)).JavaClassName);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => counter.Call("add", 1)).JavaClassName);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => counter.Call("missing")).JavaClassName);
        Assert.Equal("java.lang.ClassNotFoundException", Assert.Throws<JavaException>(() => new JavaClass("no.such.Class")).JavaClassName);
        // A result type the bridge cannot handle is an error of the C# caller, so it is an
        // ArgumentException and not a Java one.
        Assert.Throws<ArgumentException>(() => counter.Call<DateTime>("add"));
    }

    [Fact]
    public void Java_exceptions_pass_to_the_caller()
    {
        using var host = new HeadlessHost();
        JavaBridge.RegisterClass(ClassName, typeof(Counter));
        using JavaObject counter = new JavaClass(ClassName).CallStatic<JavaObject>("create", 0)!;
        // A JavaException thrown by the method keeps its class name and message; another .NET
        // exception, as in the next call, is wrapped as a RuntimeException with the first one
        // inside.
        var java = Assert.Throws<JavaException>(() => counter.Call("failJava"));
        Assert.Equal("java.lang.IllegalStateException: not now", java.Message);
        var wrapped = Assert.Throws<JavaException>(() => counter.Call("fail"));
        Assert.Equal("java.lang.RuntimeException", wrapped.JavaClassName);
        Assert.IsType<InvalidOperationException>(wrapped.InnerException);
    }

    [Fact]
    public void References_count_until_released_and_each_run_starts_with_none()
    {
        using (var host = new HeadlessHost())
        {
            JavaBridge.RegisterClass(ClassName, typeof(Counter));
            int before = JavaBridge.LiveReferenceCount;
            JavaObject counter = new JavaClass(ClassName).CallStatic<JavaObject>("create", 0)!;
            JavaObject again = counter.Call<JavaObject>("self")!;
            // Two references to one object count as two, while the JavaClass used to create it
            // adds none.
            Assert.Equal(before + 2, JavaBridge.LiveReferenceCount);
            again.Dispose();
            // Disposing a second time must not lower the count again.
            again.Dispose();
            Assert.Equal(before + 1, JavaBridge.LiveReferenceCount);
            Assert.True(again.IsReleased);
            Assert.Throws<ObjectDisposedException>(() => again.Call<int>("add"));
            // The result 1 also shows that the call refused on the released reference never
            // reached the counter.
            Assert.Equal(1, counter.Call<int>("add")); // the other reference to the same object still works

            // Starting a second host while the first is still open begins a new run, with no live
            // references.
            using (var host2 = new HeadlessHost())
            {
                Assert.Equal(0, JavaBridge.LiveReferenceCount);
                // Without telling runs apart, this release would take the new run's count from 0
                // to -1.
                counter.Dispose(); // a reference of the earlier run does not count in this one
                Assert.Equal(0, JavaBridge.LiveReferenceCount);
            }
        }
    }
}
