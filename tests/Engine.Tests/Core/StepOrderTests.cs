namespace RollRecall.Engine.Tests.Core;

/// <summary>
/// The order of components inside one step of the frame: the order they entered the scene. Scene
/// builders add their manager first and count on it running before what it manages.
/// </summary>
public class StepOrderTests
{
    /// <summary>Notes "step:label" for each per-frame hook it gets.</summary>
    private sealed class Recorder : Component
    {
        // A delegate rather than the list itself: a clone gets its own copy of every list it holds.
        public Action<string> Note = _ => { };
        public string Label = "";
        public Action<Recorder>? EachFrame;

        protected internal override void OnPhysicsStep() => Note($"physics:{Label}");
        protected internal override void OnInput() => Note($"input:{Label}");
        protected internal override void OnFrame()
        {
            Note($"frame:{Label}");
            EachFrame?.Invoke(this);
        }
        protected internal override void OnLateFrame() => Note($"late:{Label}");
    }

    private static string[] Step(string step, params string[] labels) => labels.Select(l => $"{step}:{l}").ToArray();

    [Fact]
    public void Each_step_runs_components_in_the_order_they_entered_the_scene_a_later_one_last()
    {
        var journal = new List<string>();
        var host = new Host();
        host.RegisterScene("s", h =>
        {
            // Created in this order by the builder; "a" also carries two components of its own.
            var manager = h.CreateObject("manager");
            manager.AddComponent<Recorder>(r => { r.Note = journal.Add; r.Label = "manager"; });
            var a = h.CreateObject("a");
            a.AddComponent<Recorder>(r => { r.Note = journal.Add; r.Label = "a1"; });
            a.AddComponent<Recorder>(r => { r.Note = journal.Add; r.Label = "a2"; });
            h.CreateObject("b").AddComponent<Recorder>(r => { r.Note = journal.Add; r.Label = "b"; });
        });
        host.LoadScene("s");
        host.Frame(0.02f);
        // Added to the first object after the others entered: it runs last, not with its object.
        host.Find("manager")!.AddComponent<Recorder>(r => { r.Note = journal.Add; r.Label = "late-comer"; });
        // Switched off and on again, or its object deactivated and back, a component keeps its place.
        var a = host.Find("a")!;
        var b = host.Find("b")!.GetComponent<Recorder>()!;
        b.Enabled = false;
        a.SetActive(false);
        host.Frame(0.02f);
        b.Enabled = true;
        a.SetActive(true);

        journal.Clear();
        host.Frame(0.04f); // two physics steps
        string[] all = { "manager", "a1", "a2", "b", "late-comer" };
        Assert.Equal(
            Step("physics", all).Concat(Step("physics", all)).Concat(Step("input", all))
                .Concat(Step("frame", all)).Concat(Step("late", all)),
            journal);
    }

    [Fact]
    public void Objects_made_during_a_frame_run_from_the_next_frame_after_every_earlier_component()
    {
        var journal = new List<string>();
        var host = new Host();
        var template = host.CreateTemplate("pair");
        template.AddComponent<Recorder>(r => { r.Note = journal.Add; r.Label = "clone"; });
        template.CreateChild("child").AddComponent<Recorder>(r => { r.Note = journal.Add; r.Label = "clone-child"; });

        bool made = false;
        host.CreateObject("maker").AddComponent<Recorder>(r =>
        {
            r.Note = journal.Add;
            r.Label = "maker";
            r.EachFrame = self =>
            {
                if (made) return;
                made = true;
                // Made in the frame step: one object plainly, then a clone of a tree, then another plain one.
                self.Owner.Host.CreateObject("made").AddComponent<Recorder>(m => { m.Note = journal.Add; m.Label = "made"; });
                self.Instantiate(template);
                self.Owner.Host.CreateObject("made2").AddComponent<Recorder>(m => { m.Note = journal.Add; m.Label = "made2"; });
            };
        });
        host.CreateObject("old").AddComponent<Recorder>(r => { r.Note = journal.Add; r.Label = "old"; });

        host.Frame(0.02f);
        // Nothing made in the frame step runs in the rest of that frame: not even its late hook.
        Assert.Equal(Step("physics", "maker", "old").Concat(Step("input", "maker", "old"))
            .Concat(Step("frame", "maker", "old")).Concat(Step("late", "maker", "old")), journal);

        journal.Clear();
        host.Frame(0.02f);
        string[] all = { "maker", "old", "made", "clone", "clone-child", "made2" };
        Assert.Equal(Step("physics", all).Concat(Step("input", all)).Concat(Step("frame", all)).Concat(Step("late", all)), journal);
    }

    [Fact]
    public void Destroying_a_component_in_the_middle_leaves_the_others_in_their_order()
    {
        var journal = new List<string>();
        var host = new Host();
        foreach (var label in new[] { "a", "b", "c", "d" })
            host.CreateObject(label).AddComponent<Recorder>(r => { r.Note = journal.Add; r.Label = label; });
        host.Frame(0.02f);
        host.Destroy(host.Find("b"));
        host.Frame(0.02f);
        host.CreateObject("e").AddComponent<Recorder>(r => { r.Note = journal.Add; r.Label = "e"; });

        journal.Clear();
        host.Frame(0.02f);
        Assert.Equal(Step("frame", "a", "c", "d", "e"), journal.Where(j => j.StartsWith("frame:", StringComparison.Ordinal)));
    }

    private sealed class InputSystem(Action input) : IHostSystem
    {
        void IHostSystem.Input() => input();
    }

    [Fact]
    public void A_system_added_in_the_input_phase_by_another_breaks_nothing_and_joins_from_then_on()
    {
        var host = new Host();
        int late = 0;
        var added = new InputSystem(() => late++);
        // As a button's handler does when it first uses a system.
        host.AddSystem(new InputSystem(() => host.AddSystem(added)));
        host.Frame(0.02f);
        host.Frame(0.02f);
        Assert.Empty(host.Errors.Entries);
        Assert.Equal(2, late);
    }
}
