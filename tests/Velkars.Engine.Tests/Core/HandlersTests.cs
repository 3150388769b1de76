/*
 * Checks that raising a delegate calls its handlers one at a time, so that one failing handler
 * cannot keep the others from running. Plain C# invocation would stop at the first exception.
 * Failures go to the log, or to a callback when the caller passes one to RaiseEach.
 */
using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Core;

public class HandlersTests
{
    private static List<string> CaptureExceptions(Action run)
    {
        using var log = new LogCapture();
        run();
        // ToList copies the entries while the capture is still open, because it is disposed as the
        // method returns.
        return log.Exceptions.ToList();
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_every_later_one_still_runs()
    {
        var calls = new List<string>();
        Action<int, string>? handlers = null;
        handlers += (n, s) => calls.Add("first " + n + s);
        // Placed between two working handlers, so the "third" entry can only appear if raising
        // went on past the exception.
        handlers += (_, _) => throw new InvalidOperationException("handler-broke-41");
        handlers += (n, s) => calls.Add("third " + n + s);

        var logged = CaptureExceptions(() => Handlers.Raise(handlers, 7, "x"));

        Assert.Equal(new[] { "first 7x", "third 7x" }, calls);
        Assert.Contains(logged, t => t.Contains("handler-broke-41", StringComparison.Ordinal));
    }

    [Fact]
    public void The_caller_can_take_the_failures_and_any_delegate_type_is_raised_handler_by_handler()
    {
        var failures = new List<Exception>();
        var calls = new List<int>();
        EventHandler<int>? handlers = null;
        handlers += (_, n) => throw new ArgumentException("handler-one-41");
        handlers += (_, n) => calls.Add(n);
        handlers += (_, n) => throw new ArgumentException("handler-three-41");

        var logged = CaptureExceptions(() => Handlers.RaiseEach(handlers, h => h(null, 5), failures.Add));

        Assert.Equal(new[] { 5 }, calls);
        Assert.Equal(new[] { "handler-one-41", "handler-three-41" }, failures.Select(e => e.Message));
        // Handing failures to the callback replaces logging: the caller decides what becomes of
        // them.
        Assert.DoesNotContain(logged, t => t.Contains("handler-one-41", StringComparison.Ordinal));
    }

    [Fact]
    public void No_handlers_is_nothing_to_do()
    {
        // An event without subscribers is a null delegate, so each overload must accept null and
        // return quietly.
        Handlers.Raise(null);
        Handlers.Raise<int>(null, 1);
        Handlers.Raise<int, int>(null, 1, 2);
        Handlers.RaiseEach<EventHandler>(null, h => h(null, EventArgs.Empty));
    }
}
