/*
 * Tests the static EventBus, with its EventGroup helper, and the StateMachine, mainly for changes
 * made while a call is still running: handlers edited during a dispatch and a state switched
 * inside OnEnter. Bus listeners and the Trace list are static and outlive a test, so each test
 * clears what it uses before it starts.
 */
using Platform.Events;
using Platform.Fsm;

namespace Platform.Tests.Events;

public class EventBusAndFsmTests
{
    private sealed class Ping : IEventMessage { public int N; }
    private sealed class Pong : IEventMessage { }

    [Fact]
    public void Dispatch_is_safe_against_handlers_changing_during_it()
    {
        EventBus.Destroy();
        EventBus.Initialize();
        var seen = new List<string>();
        // Declared before it is assigned because first captures the variable; by the time a
        // message is sent it holds the real handler.
        Action<IEventMessage>? second = null;
        Action<IEventMessage> late = _ => seen.Add("late");
        Action<IEventMessage> first = _ =>
        {
            seen.Add("first");
            EventBus.RemoveListener<Ping>(second!);
            EventBus.AddListener<Ping>(late);
        };
        second = _ => seen.Add("second");
        EventBus.AddListener<Ping>(first);
        EventBus.AddListener<Ping>(second);
        EventBus.SendMessage(new Ping());
        Assert.Equal(new[] { "first" }, seen); // removed one skipped, added one waits for the next send
        seen.Clear();
        EventBus.SendMessage(new Ping());
        Assert.Equal(new[] { "first", "late" }, seen);
        EventBus.SendMessage(new Pong()); // nobody listens: dropped
    }

    [Fact]
    public void Groups_remove_all_their_handlers_and_exact_class_only_is_delivered()
    {
        EventBus.Destroy();
        var group = new EventGroup();
        int pings = 0;
        group.AddListener<Ping>(m => pings += ((Ping)m).N);
        // Throws to prove delivery: sending a Ping must not reach it, and sending a Pong must let
        // the exception through to the sender.
        group.AddListener<Pong>(_ => throw new NotImplementedException(nameof(Pong)));
        EventBus.SendMessage(new Ping { N = 2 });
        Assert.Throws<NotImplementedException>(() => EventBus.SendMessage(new Pong()));
        group.RemoveAllListener();
        EventBus.SendMessage(new Ping { N = 5 });
        // Only the first Ping counted; the one with N = 5 came after the group had removed its
        // handlers.
        Assert.Equal(2, pings);
        Assert.Equal(0, EventBus.ListenerCount(typeof(Ping)));
    }

    /// <summary>
    /// Filled by the nodes in call order. It is static because the machine creates the nodes itself
    /// and the test has no instance to ask.
    /// </summary>
    private static readonly List<string> Trace = new();

    private abstract class Node : IStateNode
    {
        protected StateMachine Machine = null!;
        public void OnCreate(StateMachine machine) => Machine = machine;
        public virtual void OnEnter() => Trace.Add("enter " + GetType().Name);
        public void OnUpdate() => Trace.Add("update " + GetType().Name);
        public void OnExit() => Trace.Add("exit " + GetType().Name);
    }

    private sealed class A : Node
    {
        public override void OnEnter()
        {
            base.OnEnter();
            // Runs A's exit and B's enter inside this call, so the line after it is traced when B
            // is already current.
            Machine.ChangeState<B>();
            Trace.Add("after change in A");
        }
    }

    private sealed class B : Node { }

    [Fact]
    public void A_state_change_inside_enter_enters_the_new_state_at_once()
    {
        Trace.Clear();
        var m = new StateMachine(this);
        m.AddNode<A>();
        m.AddNode<B>();
        m.SetBlackboardValue("PackageName", "DefaultPackage");
        m.Run<A>();
        m.Update();
        Assert.Equal(new[] { "enter A", "exit A", "enter B", "after change in A", "update B" }, Trace);
        // The current node is reported by the full name of its type, namespace and enclosing class
        // included.
        Assert.Equal(typeof(B).FullName, m.CurrentNode);
        Assert.Equal("DefaultPackage", m.GetBlackboardValue("PackageName"));
        Assert.Null(m.GetBlackboardValue("missing"));
    }
}
