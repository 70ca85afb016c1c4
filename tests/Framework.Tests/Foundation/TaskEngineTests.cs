/*
 * Drives TaskEngine through iterators whose progress is recorded in lists, with run.Step moving
 * the engine on by whole frames. StartTask runs the first step at once and each later step takes a
 * frame. A stop request waits in StopList until the task's next step has run.
 */
using System.Collections;
using FrameWork;

namespace Framework.Tests.Foundation;

public class TaskEngineTests
{
    /// <summary>
    /// Each number is added before its yield, so the last entry tells how often the iterator was
    /// advanced. Ending takes one more advance, which adds nothing.
    /// </summary>
    private static IEnumerator Counting(List<int> steps, int limit)
    {
        for (int i = 1; i <= limit; i++)
        {
            steps.Add(i);
            yield return null;
        }
    }

    private static TaskEngine NewEngine()
    {
        GameManager.StartUp();
        return TaskEngine.instance!;
    }

    [Fact]
    public void Ids_start_at_one_and_follow_each_other()
    {
        using var run = new EngineRun();
        var engine = NewEngine();
        Assert.Equal(1, engine.StartTask(Counting(new List<int>(), 1)));
        Assert.Equal(2, engine.StartTask(Counting(new List<int>(), 1)));
    }

    [Fact]
    public void Stopped_task_runs_one_more_step_and_drops_its_item()
    {
        using var run = new EngineRun();
        var engine = NewEngine();
        var steps = new List<int>();
        int id = engine.StartTask(Counting(steps, 10));
        Assert.Equal(new[] { 1 }, steps); // first step inside the call
        run.Step();
        Assert.Equal(new[] { 1, 2 }, steps);
        // StopTask only notes the id, and the repeated call adds no duplicate. The next frame
        // still records 3, then the task is dropped together with its StopList entry.
        engine.StopTask(id);
        engine.StopTask(id);
        Assert.Equal(new[] { id }, engine.StopList);
        run.Step();
        Assert.Equal(new[] { 1, 2, 3 }, steps);
        Assert.Empty(engine.StopList);
        run.Step(3);
        Assert.Equal(new[] { 1, 2, 3 }, steps);
    }

    [Fact]
    public void A_task_that_ends_by_itself_leaves_other_stop_requests()
    {
        using var run = new EngineRun();
        var engine = NewEngine();
        // No started task has id 99. The counting task ends by itself and must leave this foreign
        // request in place.
        engine.StopTask(99);
        var steps = new List<int>();
        engine.StartTask(Counting(steps, 2));
        run.Step(3);
        Assert.Equal(new[] { 1, 2 }, steps);
        Assert.Equal(new[] { 99 }, engine.StopList);
    }

    [Fact]
    public void Nested_items_are_waited_on_by_the_engine()
    {
        using var run = new EngineRun();
        var engine = NewEngine();
        var inner = new List<int>();
        var order = new List<string>();
        IEnumerator Outer()
        {
            order.Add("before");
            yield return Counting(inner, 3);
            order.Add("after");
        }
        engine.StartTask(Outer());
        // The inner iterator yields three times, so two frames cannot finish it; after four it has
        // ended and Outer has resumed.
        run.Step(2);
        Assert.DoesNotContain("after", order);
        run.Step(2);
        Assert.Equal(new[] { "before", "after" }, order);
    }
}
