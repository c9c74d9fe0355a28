/*
 * Runs a CallbackList against a receiver that records its calls as text, so the overload chosen
 * and the order of calls both show. The invoking tests load the receiver's scene into the host's
 * runtime, add bindings that name a method by string, invoke the list and compare the recorded
 * strings. Resolve is also tried alone: it gives null when the named method fits the binding and
 * an error text when it does not.
 */
namespace Lamplit.Engine.Tests.Core;

internal sealed class Receiver : Behaviour
{
    public readonly List<string> Got = new();
    public void Hit() => Got.Add("hit");
    public void Flag(bool b) => Got.Add($"bool {b}");
    public void Count(int i) => Got.Add($"int {i}");
    public void Amount(float f) => Got.Add($"float {f}");
    public void Say(string s) => Got.Add($"string {s}");
    public void Point(SceneObject o) => Got.Add($"object {o.Name}");
    /// <summary>
    /// Throws before recording anything, so a run in which it takes part shows a gap in Got and an
    /// entry in the error log.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("nope");
    /// <summary>
    /// The name has two overloads, so a bool list has a real choice to make; the differing texts
    /// tell which one ran.
    /// </summary>
    public void Both() => Got.Add("both, none");
    public void Both(bool b) => Got.Add($"both {b}");
}

public class CallbackListTests
{
    [Fact]
    public void AValueList_GivesItsValueToBindingsWithoutAnArgument_PreferringTheMethodThatTakesIt()
    {
        var host = new HeadlessHost();
        var s = new Scene("s");
        var r = s.CreateObject("r").AddComponent<Receiver>();
        host.Runtime.AddScene(s);
        var list = new CallbackList<bool>();
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Flag", ValueType = typeof(bool) });
        // Both overloads would fit. The one that takes the value wins, hence "both True" and not
        // "both, none".
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Both", ValueType = typeof(bool) });
        // Hit takes nothing, so the list's value is dropped instead of the binding being refused.
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Hit", ValueType = typeof(bool) });
        // A fixed argument beats the list's value: the list is invoked with true, yet this binding
        // records "bool False".
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Flag", ValueType = typeof(bool), ArgumentKind = CallbackArgumentKind.Bool, BoolArgument = false });
        Assert.All(list.Bindings, b => Assert.Null(b.Resolve()));
        list.Invoke(true);
        Assert.Equal(["bool True", "both True", "hit", "bool False"], r.Got);

        // A float list has no value for a bool method: the binding is refused by name.
        var wrong = new CallbackBinding { Target = r, Method = "Flag", ValueType = typeof(float) };
        // The message uses the runtime's type name, so float appears as Single.
        Assert.Contains("one Single parameter (the value the list passes) or no parameter", wrong.Resolve());
    }

    [Fact]
    public void AuthoredBindingsRunInOrder_ThenListeners_AndRemovingListenersKeepsTheAuthored()
    {
        var host = new HeadlessHost();
        // Capturing starts before Invoke so that the error raised by Fail can be read back from
        // Entries.
        host.Runtime.Log.Capture();
        var s = new Scene("s");
        var r = s.CreateObject("r").AddComponent<Receiver>();
        host.Runtime.AddScene(s);
        var list = new CallbackList();
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Hit" });
        // The exception is logged and does not leave Invoke; the bindings after this one still
        // run, so "hit" is followed directly by "bool True".
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Fail" });
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Flag", ArgumentKind = CallbackArgumentKind.Bool, BoolArgument = true });
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Count", ArgumentKind = CallbackArgumentKind.Int, IntArgument = 3 });
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Amount", ArgumentKind = CallbackArgumentKind.Float, FloatArgument = 0.5f });
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Say", ArgumentKind = CallbackArgumentKind.String, StringArgument = "hi" });
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Point", ArgumentKind = CallbackArgumentKind.Object, ObjectArgument = r.SceneObject });
        // A target may be the scene object itself, not just a component. Nothing is recorded for
        // this call, as SetActive is not a method of Receiver.
        list.Bindings.Add(new CallbackBinding { Target = r.SceneObject, Method = "SetActive", ArgumentKind = CallbackArgumentKind.Bool, BoolArgument = true });
        list.AddListener(() => r.Got.Add("listener"));
        list.Invoke();
        Assert.Equal(["hit", "bool True", "int 3", "float 0.5", "string hi", "object r", "listener"], r.Got);
        Assert.Contains(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("nope"));
        r.Got.Clear();
        // Drops what AddListener added and leaves Bindings alone, so the second Invoke records
        // "hit" again but no "listener".
        list.RemoveAllListeners();
        list.Invoke();
        Assert.DoesNotContain("listener", r.Got);
        Assert.Contains("hit", r.Got);
    }

    /// <summary>
    /// Three ways not to fit: no method of that name, an argument for a method that takes none, and
    /// a string for a bool parameter. The error has to name the method in all three.
    /// </summary>
    [Theory]
    [InlineData("Missing", CallbackArgumentKind.None)]
    [InlineData("Hit", CallbackArgumentKind.Int)]
    [InlineData("Flag", CallbackArgumentKind.String)]
    public void Resolve_ReportsAMethodThatDoesNotFit(string method, CallbackArgumentKind kind)
    {
        var s = new Scene("s");
        var r = s.CreateObject("r").AddComponent<Receiver>();
        var err = new CallbackBinding { Target = r, Method = method, ArgumentKind = kind }.Resolve();
        Assert.NotNull(err);
        Assert.Contains(method, err);
    }

    [Fact]
    public void BindingToADestroyedTarget_DoesNothing()
    {
        var host = new HeadlessHost();
        var s = new Scene("s");
        var r = s.CreateObject("r").AddComponent<Receiver>();
        host.Runtime.AddScene(s);
        var list = new CallbackList();
        list.Bindings.Add(new CallbackBinding { Target = r, Method = "Hit" });
        // Takes effect at once, without waiting for EndFrame. The binding still refers to the dead
        // component, and Invoke has to skip it without an exception.
        host.Runtime.DestroyNow(r.SceneObject);
        list.Invoke();
        Assert.Empty(r.Got);
    }
}
