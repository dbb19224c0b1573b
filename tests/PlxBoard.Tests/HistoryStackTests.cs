/*
 * Checks the board's undo stack by pushing small recording actions and comparing three things: the
 * order of the calls they receive, the contents of the done and undone lists, and the events the
 * state engine logs. The constructor brings the world up and empties its log before each test,
 * since xUnit builds a new instance per test. Events are raised by stack calls but show in the log
 * only once a frame has run, so a test calls EventsAfterUpdate before it compares them. The
 * recorded calls need no frame and can be read at once.
 */
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The undo stack's rules with actions that only record their calls, in a headless world with the real state
/// definitions, so that the stack's events are seen going through the engine.
/// </summary>
public sealed class HistoryStackTests : IDisposable
{
    private readonly BridgeFixture _f = new();
    private readonly List<string> _calls = [];

    public HistoryStackTests()
    {
        _f.Start();
        _f.Frames(20); // the engine answers from the 16th frame on
        StateManager.show_log("SEvent", "all");
        _f.Log.Clear();
    }

    public void Dispose() => _f.Dispose();

    private static ActorStack Stack => Scene.m_ActorStack;

    /// <summary>Records its calls; merges a follower of the same name when asked to.</summary>
    private sealed class Rec(string name, List<string> calls, bool absorbsSameName = false) : Actor
    {
        /// <summary>
        /// Compared by Merge and printed by Names, so two records with the same name count as the
        /// same action in a test.
        /// </summary>
        public readonly string Name = name;
        public override void Do() => calls.Add("do " + Name);
        public override void Undo() => calls.Add("undo " + Name);
        public override void Redo() => calls.Add("redo " + Name);
        /// <summary>
        /// Takes nothing over from the absorbed action: merged records leave one list entry, and
        /// undoing that entry records a single undo.
        /// </summary>
        public override bool Merge(Actor _actor) => absorbsSameName && _actor is Rec r && r.Name == Name;
    }

    /// <summary>
    /// All records of a test write to the one _calls list, which is what makes the order between
    /// different actions visible.
    /// </summary>
    private Rec A(string name, bool merges = false) => new(name, _calls, merges) { m_nActorType = (int)Actor.ActorType.CtrMove };

    private static ActorCutter Cutter()
    {
        var c = new ActorCutter();
        c.init();
        return c;
    }

    /// <summary>
    /// Oldest entry first, with a cutter shown as "|". Any other type gives "?", so an unexpected
    /// entry fails the comparison.
    /// </summary>
    private static string[] Names(List<Actor> _list) =>
        [.. _list.Select(a => a is Rec r ? r.Name : a is ActorCutter ? "|" : "?")];

    /// <summary>The stack events the engine handled at its next update, in order.</summary>
    private string[] EventsAfterUpdate()
    {
        _f.Frames(1);
        // Keeps what follows the prefix: "[SEvent] UxActorStackPop" gives "Pop". The log is then
        // cleared, so each call returns only the events since the previous one.
        var events = _f.Log.Where(l => l.StartsWith("[SEvent] UxActorStack")).Select(l => l["[SEvent] UxActorStack".Length..]).ToArray();
        _f.Log.Clear();
        return events;
    }

    [Fact]
    public void Undo_of_a_lone_cutter_drops_it_reports_the_empty_stack_and_undoes_nothing()
    {
        Stack.DoCutter(Cutter());
        // Undo returns 1 although no action was reverted, because dropping the cutter changed the
        // list. With both lists empty, Undo and Redo return 0.
        Assert.Equal(1, Stack.Undo());
        Assert.Empty(Stack.m_stlVDoStack);
        Assert.Empty(Stack.m_stlVUndoStack);
        Assert.Empty(_calls);
        Assert.Equal(["Empty"], EventsAfterUpdate());
        Assert.Equal(0, Stack.Undo());
        Assert.Equal(0, Stack.Redo());
    }

    [Fact]
    public void Undo_drops_the_cutters_in_front_of_the_last_action_and_undoes_only_that_one()
    {
        Stack.Do(A("a"));
        Stack.Do(A("b"));
        Stack.DoCutter(Cutter());
        // Called only to flush the two pushes; otherwise they would stand before "Pop" in the
        // comparison below.
        EventsAfterUpdate();
        _calls.Clear();

        Assert.Equal(1, Stack.Undo());
        Assert.Equal(["a"], Names(Stack.m_stlVDoStack));
        Assert.Equal(["b"], Names(Stack.m_stlVUndoStack));
        Assert.Equal(["undo b"], _calls);
        Assert.Equal(["Pop"], EventsAfterUpdate());

        Assert.Equal(1, Stack.Undo());
        Assert.Equal(["Pop", "Empty"], EventsAfterUpdate());
    }

    [Fact]
    public void A_full_done_list_drops_its_oldest_actions_and_keeps_the_gesture_cutter()
    {
        ActorStack.ms_nMaxDepth = 3;
        foreach (var n in new[] { "a", "b", "c", "d" })
            Stack.Do(A(n));
        Assert.Equal(["b", "c", "d"], Names(Stack.m_stlVDoStack));

        Stack.DoCutter(Cutter());
        Stack.Do(A("e"));
        Stack.Do(A("f"));
        // The cutter counts towards the depth of 3: with e and f it fills the list, so b, c and d
        // have gone. Cancel then still finds where the gesture began.
        Assert.Equal(["|", "e", "f"], Names(Stack.m_stlVDoStack));
        _calls.Clear();
        Stack.Cancel();
        Assert.Equal(["undo f", "undo e"], _calls);
        Assert.Empty(Stack.m_stlVDoStack);
    }

    [Fact]
    public void Redo_after_undo_puts_the_action_back_at_the_end_without_an_event()
    {
        Stack.Do(A("a"));
        Stack.Do(A("b"));
        Stack.Undo();
        EventsAfterUpdate();
        _calls.Clear();

        Assert.Equal(1, Stack.Redo());
        Assert.Equal(["a", "b"], Names(Stack.m_stlVDoStack));
        Assert.Empty(Stack.m_stlVUndoStack);
        // The stack calls Redo on the action, not Do a second time.
        Assert.Equal(["redo b"], _calls);
        Assert.Empty(EventsAfterUpdate());
    }

    [Fact]
    public void Cancel_reverts_the_gesture_newest_first_and_brings_back_the_redo_list_it_began_with()
    {
        Stack.Do(A("a"));
        Stack.Do(A("x"));
        Stack.Undo(); // x waits to be redone
        Stack.DoCutter(Cutter());
        Stack.Do(A("b"));
        Assert.Empty(Stack.m_stlVUndoStack); // the gesture's first action cleared it
        Stack.Do(A("c"));
        _calls.Clear();

        Stack.Cancel();
        Assert.Equal(["undo c", "undo b"], _calls);
        Assert.Equal(["a"], Names(Stack.m_stlVDoStack));
        // Pushing b had emptied the redo list, so Cancel must restore x from a copy kept for the
        // gesture. The action a lies before the cutter and stays.
        Assert.Equal(["x"], Names(Stack.m_stlVUndoStack));
        Assert.Equal(1, Stack.Redo());
        Assert.Equal(["a", "x"], Names(Stack.m_stlVDoStack));

        // without a cutter there is nothing to cancel
        _calls.Clear();
        Stack.Cancel();
        Assert.Empty(_calls);
        Assert.Equal(["a", "x"], Names(Stack.m_stlVDoStack));
    }

    [Fact]
    public void A_merged_action_still_reports_the_push_and_clears_the_redo_list()
    {
        Stack.Do(A("x"));
        Stack.Undo();
        Stack.DoCutter(Cutter());
        Stack.Do(A("m", merges: true));
        Stack.Do(A("m", merges: true));
        Stack.Do(A("m", merges: true));
        Assert.Equal(["|", "m"], Names(Stack.m_stlVDoStack));
        Assert.Empty(Stack.m_stlVUndoStack);
        Assert.Equal(["do m", "do m", "do m"], _calls.Where(c => c == "do m"));
        // The first three events come from x being pushed and undone. The cutter adds none, and
        // each merged m still runs its Do and reports a push.
        Assert.Equal(["Push", "Pop", "Empty", "Push", "Push", "Push"], EventsAfterUpdate());
    }

    [Fact]
    public void A_new_cutter_replaces_the_previous_one_so_gestures_do_not_merge()
    {
        Stack.DoCutter(Cutter());
        Stack.DoCutter(Cutter());
        Assert.Equal(["|"], Names(Stack.m_stlVDoStack));

        Stack.Do(A("m", merges: true));
        Stack.DoCutter(Cutter());
        Stack.Do(A("m", merges: true));
        // The second cutter removed the one before the first m and now separates the two, so they
        // stay apart. Undo takes the last m and leaves the cutter, which is then at the end.
        Assert.Equal(["m", "|", "m"], Names(Stack.m_stlVDoStack));
        Assert.Equal(1, Stack.Undo());
        Assert.Equal(["m", "|"], Names(Stack.m_stlVDoStack));
        Assert.Equal(["undo m"], _calls.Where(c => c.StartsWith("undo")));
    }

    [Fact]
    public void Only_a_cutter_at_the_end_is_dropped_as_the_last_entry()
    {
        // On an empty list the call does nothing.
        Stack.CutterLastRemove();
        Stack.DoCutter(Cutter());
        Stack.Do(A("a"));
        Stack.CutterLastRemove();
        Assert.Equal(["|", "a"], Names(Stack.m_stlVDoStack));
        Stack.DoCutter(Cutter());
        Stack.CutterLastRemove();
        // The cutter in front of a is gone too: DoCutter had already removed it when it added the
        // new one.
        Assert.Equal(["a"], Names(Stack.m_stlVDoStack));
        Assert.DoesNotContain(_calls, c => c.StartsWith("undo"));
    }

    [Fact]
    public void Pushes_and_cutters_are_logged_by_type_name_and_some_types_stay_silent()
    {
        var move = new ActorCtrMove();
        move.init(default, 0);
        Stack.Do(move);
        Stack.DoCutter(Cutter());
        var frame = new ActorCtrDelFrame();
        frame.init();
        Stack.Do(frame);
        // Three entries were pushed but only two lines appear, as ActorCtrDelFrame is the silent
        // type here.
        Assert.Equal(["Do: Stack:CtrMove", "DoCuttor: Stack:Cutter"], _f.Trace("Do"));
    }
}
