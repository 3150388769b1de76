/*
 * Checks the order in which TaskQueue announces, runs and finishes its tasks, and how it reacts to
 * failures. Scripted tasks and the queue's event handlers all write to one trace list, so a single
 * comparison covers which events happened and in what order. A task moves the queue on by
 * reporting completion or failure, either inside Run or later.
 */
using Velkars.Common;
using AppTask = Velkars.Common.Task;

namespace Velkars.Tests.Common;

public class TaskQueueTests
{
    private readonly List<string> _trace = new();

    private sealed class Step : AppTask
    {
        private readonly List<string> _trace;
        private readonly string _name;
        private readonly Action<Step> _body;

        public Step(List<string> trace, string name, Action<Step>? body = null)
        {
            _trace = trace;
            _name = name;
            // With no body given the task completes inside Run, which makes it synchronous. A body
            // that does not report leaves the queue waiting on this task.
            _body = body ?? (s => s.Done());
        }

        public override void Run()
        {
            _trace.Add("run " + _name);
            _body(this);
        }

        /// <summary>
        /// Done and Broken open the protected Complete and Fail to the tests, so a task can report
        /// from outside Run.
        /// </summary>
        public void Done() => Complete();
        public void Broken(string message) => Fail(new InvalidOperationException(message));
        public override string ToString() => _name;
    }

    private TaskQueue Queue(params AppTask[] tasks)
    {
        var queue = new TaskQueue();
        foreach (AppTask t in tasks)
            queue.AddTask(t);
        queue.OnBeforeTaskStart += t => _trace.Add("before " + t);
        queue.OnQueueComplete += () => _trace.Add("complete");
        queue.OnQueueFailed += (t, e) => _trace.Add("failed " + t + ": " + e.Message);
        return queue;
    }

    [Fact]
    public void An_empty_queue_completes_inside_RunQueue()
    {
        Queue().RunQueue();
        Assert.Equal(new[] { "complete" }, _trace);
    }

    [Fact]
    public void Synchronous_tasks_all_run_within_the_first_call_each_announced_before_it_runs()
    {
        Queue(new Step(_trace, "A"), new Step(_trace, "B")).RunQueue();
        Assert.Equal(new[] { "before A", "run A", "before B", "run B", "complete" }, _trace);
    }

    [Fact]
    public void A_task_that_completes_later_starts_the_next_one_then()
    {
        Step? pending = null;
        var queue = Queue(new Step(_trace, "A", s => pending = s), new Step(_trace, "B"));
        queue.RunQueue();
        Assert.Equal(new[] { "before A", "run A" }, _trace);
        pending!.Done();
        Assert.Equal(new[] { "before A", "run A", "before B", "run B", "complete" }, _trace);
    }

    [Fact]
    public void A_failure_stops_the_queue_and_leaves_the_rest_unrun()
    {
        var queue = Queue(new Step(_trace, "A"), new Step(_trace, "B", s => s.Broken("no template")), new Step(_trace, "C"));
        queue.RunQueue();
        Assert.Equal(new[] { "before A", "run A", "before B", "run B", "failed B: no template" }, _trace);
        // Only C is still pending: A and the failed B have already left the queue.
        Assert.Single(queue.PendingTasks);
    }

    [Theory]
    [InlineData("twice")]
    [InlineData("complete then fail")]
    public void A_task_that_reports_more_than_once_moves_the_queue_only_once(string how)
    {
        Step? first = null;
        // B never reports, so the queue has to stay on it. If the second report from A were
        // counted, C would start and show up in the trace.
        var queue = Queue(new Step(_trace, "A", s => first = s), new Step(_trace, "B", _ => { }), new Step(_trace, "C"));
        queue.RunQueue();
        first!.Done();
        if (how == "twice")
            first.Done();
        else
            first.Broken("late");
        Assert.Equal(new[] { "before A", "run A", "before B", "run B" }, _trace);
    }

    [Fact]
    public void A_task_that_throws_from_Run_fails_the_queue_instead_of_unwinding_the_caller()
    {
        var queue = Queue(new Step(_trace, "A", _ => throw new InvalidOperationException("boom")), new Step(_trace, "B"));
        // The exception must not reach this call. It becomes a queue failure carrying its message,
        // and B is not started.
        queue.RunQueue();
        Assert.Equal(new[] { "before A", "run A", "failed A: boom" }, _trace);
    }
}
