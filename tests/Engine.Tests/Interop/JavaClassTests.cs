/*
 * Tests calls through a JavaClass handle to the static methods registered for "com.test.Echo". A
 * method is chosen by its name, the kinds of its arguments and the kind of result asked for, with
 * no conversion between kinds. JavaRegistry counts the open handles, and each Dispose must lower
 * that count once. Calls, from the base class, shows which methods ran and with what.
 */
using Brambleway.Engine.Interop;

namespace Brambleway.Engine.Tests.Interop;

public sealed class JavaClassTests : InteropTest
{
    [Fact]
    public void Calls_pick_the_method_by_argument_and_result_kinds()
    {
        using var handle = new JavaClass(EchoClass);

        handle.CallStatic("note", "token");
        handle.CallStatic("note", "token", 0.99);
        handle.CallStatic("mix", "a", 1, 2L, true, 3.0);
        // A call without a type argument asks for a method that returns nothing.
        handle.CallStatic("ping");

        Assert.Equal(new object?[] { "token" }, Calls[0]);
        Assert.Equal(new object?[] { "token", 0.99 }, Calls[1]);
        Assert.Equal(new object?[] { "a", 1, 2L, true, 3.0 }, Calls[2]);
        Assert.Empty(Calls[3]);
        Assert.True(handle.CallStatic<bool>("ready"));
        Assert.Equal(12.5f, handle.CallStatic<float>("height"));
        Assert.Equal("x", handle.CallStatic<string>("name", "x"));
        // The cast makes null a single argument; a bare null would be taken as the whole params
        // array.
        Assert.Null(handle.CallStatic<string>("name", (object?)null));
    }

    /// <summary>
    /// The third row passes a long where "mix" declares Int, so even a 1 that would fit is not
    /// narrowed. The fourth has one argument too many, and the last names no method at all.
    /// </summary>
    public static TheoryData<string, object?[]> WrongKinds => new()
    {
        { "note", new object?[] { 5 } },           // int where String is declared
        { "note", new object?[] { "t", 0.5f } },    // float is not an argument kind
        { "mix", new object?[] { "a", 1L, 2L, true, 3.0 } },
        { "ping", new object?[] { "extra" } },
        { "absent", Array.Empty<object?>() },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_call_whose_kinds_match_no_method_is_refused(string method, object?[] arguments)
    {
        using var handle = new JavaClass(EchoClass);

        Exception error = Record.Exception(() => handle.CallStatic(method, arguments))!;

        // Either exception is accepted, because an unusable argument kind and the lack of a match
        // may be reported differently. Both must come before any method has run.
        Assert.True(error is JavaMethodNotFoundException or ArgumentException, error.GetType().Name);
        Assert.Empty(Calls);
    }

    [Fact]
    public void The_result_kind_is_part_of_the_choice()
    {
        using var handle = new JavaClass(EchoClass);

        // "ready" returns a Boolean, so asking for a string or for no result finds no method.
        // Asking for an int fails in another way, as a result kind that is not supported.
        Assert.Throws<JavaMethodNotFoundException>(() => handle.CallStatic<string>("ready"));
        Assert.Throws<JavaMethodNotFoundException>(() => handle.CallStatic("ready"));
        Assert.Throws<NotSupportedException>(() => handle.CallStatic<int>("ready"));
    }

    [Fact]
    public void An_unknown_class_and_a_throwing_method_reach_the_caller()
    {
        var missing = Assert.Throws<JavaClassNotFoundException>(() => new JavaClass("com.test.Missing"));
        Assert.Equal("com.test.Missing", missing.ClassName);
        // A constructor that throws gives the caller nothing to dispose, so it must not leave a
        // handle counted as open.
        Assert.Equal(0, JavaRegistry.OpenHandles);

        using var handle = new JavaClass(EchoClass);
        // The method's own exception arrives wrapped, with the original inside and the name of the
        // method that failed.
        var thrown = Assert.Throws<JavaCallException>(() => handle.CallStatic("fail"));
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
        Assert.Equal("fail", thrown.Method);
    }

    [Fact]
    public void Released_handles_are_counted_and_refuse_calls()
    {
        int releases = 0;
        Echo.Released = () => releases++;
        var first = new JavaClass(EchoClass);
        var second = new JavaClass(EchoClass);
        Assert.Equal(2, JavaRegistry.OpenHandles);

        first.Dispose();
        // The second Dispose must do nothing: the count stays at 1 for the other handle, and the
        // callback is not run again.
        first.Dispose();

        Assert.Equal(1, JavaRegistry.OpenHandles);
        Assert.Equal(1, releases);
        Assert.True(first.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => first.CallStatic("ping"));
        // Handles to the same class are independent, so this one still works after the first was
        // released.
        second.CallStatic("ping");
        second.Dispose();
        Assert.Equal(0, JavaRegistry.OpenHandles);
    }

    [Fact]
    public void A_release_that_throws_still_releases_the_handle()
    {
        // The callback throws in the middle of Dispose. The exception must reach the caller, yet
        // the handle has to end up released and uncounted, or it would stay open for good.
        Echo.Released = () => throw new InvalidOperationException("release failed");
        var handle = new JavaClass(EchoClass);

        Assert.Throws<InvalidOperationException>(handle.Dispose);

        Assert.True(handle.IsReleased);
        Assert.Equal(0, JavaRegistry.OpenHandles);
    }
}
